/// <summary>A trigger volume that builds two box colliders at every marked object entering it, replacing older ones.</summary>
public sealed class TriggerCubeSpawner : Component, ITriggerEnter
{
    /// <summary>
    /// Read when a box is built, so a change shows only on boxes spawned afterwards.
    /// </summary>
    [SerializeField] bool debugShowMesh;
    [SerializeField] Vector3 cube1Scale = Vector3.One;
    [SerializeField] Vector3 cube1Offset;
    [SerializeField] Vector3 cube1Rotation;
    [SerializeField] Vector3 cube2Scale = Vector3.One;
    [SerializeField] Vector3 cube2Offset;
    [SerializeField] Vector3 cube2Rotation;
    /// <summary>
    /// Keyed by the marked object, which limits each one to a single live container per spawner.
    /// </summary>
    readonly Dictionary<SceneObject, SceneObject> activeMarkerContainers = new();

    /// <summary>
    /// Static, so debug boxes of all spawners share one material and one mesh; editing either
    /// changes every box at once.
    /// </summary>
    static Material? cubeMaterial;
    static Mesh? cubeMesh;

    public bool DebugShowMesh => debugShowMesh;

    public Vector3 Cube1Scale => cube1Scale;

    public Vector3 Cube1Offset => cube1Offset;

    public Vector3 Cube1Rotation => cube1Rotation;

    public Vector3 Cube2Scale => cube2Scale;

    public Vector3 Cube2Offset => cube2Offset;

    public Vector3 Cube2Rotation => cube2Rotation;

    /// <summary>The container made for each marked object.</summary>
    public IReadOnlyDictionary<SceneObject, SceneObject> ActiveMarkerContainers => activeMarkerContainers;

    public void OnTriggerEnter(Collider other)
    {
        // Only a marker on the collider's own object counts, not on a parent.
        if (other.SceneObject.GetComponent<MarkerScript>() == null) return;
        var key = other.SceneObject;
        if (activeMarkerContainers.TryGetValue(key, out var old))
        {
            // The old container may already have been destroyed elsewhere, so it is checked before
            // being destroyed here.
            if (old.Exists()) Scene.Destroy(old);
            activeMarkerContainers.Remove(key);
        }
        var container = new SceneObject("CubeContainer");
        // The container becomes a sibling of the spawner, not a child of the marked object, so the
        // boxes stay where the object entered instead of following it.
        if (SceneObject.Parent != null) container.SetParent(SceneObject.Parent, true);
        // Placed after parenting, so the world pose matches the marked object whatever the
        // parent's own pose is.
        container.Transform.SetPositionAndRotation(key.Transform.Position, key.Transform.Rotation);
        container.Transform.LocalScale = Vector3.One;
        activeMarkerContainers[key] = container;
        SpawnCube(container.Transform, "CubeCollider1", cube1Scale, cube1Offset, cube1Rotation);
        SpawnCube(container.Transform, "CubeCollider2", cube2Scale, cube2Offset, cube2Rotation);
    }

    public void SpawnCube(Transform container, string name, Vector3 scale, Vector3 offset, Vector3 rotation)
    {
        // The offset is in the container's frame: with an unrotated, unscaled container at (5, 0,
        // 0), an offset of (0, 2, 0) puts the box at (5, 2, 0).
        Vector3 position = container.TransformPoint(offset);
        // The Euler turn acts in the container's frame.
        Quaternion rot = container.Rotation * EngineMath.Euler(rotation);
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, rot);
        // Set while the box has no parent, so at this point the scale is also its world size.
        o.Transform.LocalScale = scale;
        o.SetParent(container.SceneObject, true);
        o.AddComponent<BoxCollider>();
        if (debugShowMesh) AddCubeView(o);
    }

    /// <summary>Gives a debug box the engine's cube mesh and default material.</summary>
    internal static void AddCubeView(SceneObject o)
    {
        cubeMesh ??= Primitives.Cube();
        o.AddComponent<MeshFilter>().SharedMesh = cubeMesh;
        cubeMaterial ??= new Material { Name = "Debug cube" };
        o.AddComponent<MeshRenderer>().SharedMaterial = cubeMaterial;
    }
}
