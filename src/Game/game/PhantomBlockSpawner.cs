/// <summary>A trigger volume that leaves a short-lived box at every lower leg that runs into it.</summary>
public sealed class PhantomBlockSpawner : Component, ITriggerEnter
{
    [SerializeField] bool debugShowMesh;
    [SerializeField] Vector3 blockScale = Vector3.One;
    [SerializeField] Vector3 blockOffset;
    [SerializeField] Vector3 blockRotation;
    [SerializeField] float timeLimit = 0.1f;
    Level? level;
    Transform? container;
    readonly Dictionary<int, PhantomBlock> blocks = new();

    public bool DebugShowMesh => debugShowMesh;

    /// <summary>Local scale of a block, the size of its unit box (default (1, 1, 1)).</summary>
    public Vector3 BlockScale => blockScale;

    /// <summary>Block centre in the leg's local space.</summary>
    public Vector3 BlockOffset => blockOffset;

    /// <summary>Extra Euler rotation in degrees about world axes, after the leg's.</summary>
    public Vector3 BlockRotation => blockRotation;

    /// <summary>Lifetime of a block, seconds (default 0.1).</summary>
    public float TimeLimit => timeLimit;

    public Transform? Container => container;

    public void OnTriggerEnter(Collider other)
    {
        var target = other.GetComponentInParent<ManPart>();
        if (target == null || (target.Type != ManPart.PartType.LegL && target.Type != ManPart.PartType.LegR)) return;
        level ??= GetComponentInParent<Level>();
        if (level == null)
        {
            Log.Error($"PhantomBlockSpawner '{Name}' is not inside a level; it makes no blocks.");
            return;
        }
        if (container == null)
        {
            var o = new SceneObject("PhantomBlockContainer");
            o.SetParent(level.SceneObject, true);
            o.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            o.Transform.LocalScale = Vector3.One;
            container = o.Transform;
        }
        var enemy = target.GetComponentInParent<Enemy>();
        if (enemy != null && enemy.IgnorePhantomBlock) return;

        int id = target.SceneObject.InstanceId;
        if (blocks.TryGetValue(id, out var old))
        {
            if (old.Exists()) Scene.Destroy(old.SceneObject);
            blocks.Remove(id);
        }
        var block = SpawnPhantomBlock(container, target, blockScale, blockOffset, blockRotation, debugShowMesh);
        blocks[id] = block;
        block.ManualStart(target, timeLimit);
        level.RegisterPhantomBlock(block);
    }

    public static PhantomBlock SpawnPhantomBlock(Transform parent, ManPart target, Vector3 scale, Vector3 offset, Vector3 rotation, bool showMesh)
    {
        var o = new SceneObject($"PhantomBlock_{target.SceneObject.InstanceId}");
        o.Transform.SetParent(parent, true);
        var t = target.Transform;
        // The Euler turn acts about world axes, after the leg's own rotation.
        o.Transform.SetPositionAndRotation(t.TransformPoint(offset), EngineMath.Euler(rotation) * t.Rotation);
        o.Transform.LocalScale = scale;
        o.AddComponent<BoxCollider>();
        if (showMesh) TriggerCubeSpawner.AddCubeView(o);
        return o.AddComponent<PhantomBlock>();
    }
}
