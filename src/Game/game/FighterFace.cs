/// <summary>
/// The eyes on a fighter's head and what they show: narrowed to a squint for a moment when the head
/// is jolted (a hit), wide open while it drops fast (a fall). Only reads the head's motion; drawing only.
/// </summary>
public sealed class FighterFace : Component, ILateUpdate
{
    const float SquintSeconds = 0.45f;
    const float JoltSpeed = 2.5f;
    const float FallSpeed = 4f;

    readonly List<Transform> eyes = new();
    RigidBody? head;
    Vector3 lastVelocity;
    Vector3 eyeScale = Vector3.One;
    float squintLeft;
    float openness = 1f;

    /// <summary>0 closed to a slit, 1 the resting look, above 1 wide open.</summary>
    public float Openness => openness;

    /// <summary>Puts two eyes on the front (+z) of a head sphere of <paramref name="radius"/> metres.</summary>
    public void Build(float radius, Material white, Material pupil)
    {
        head = GetComponent<RigidBody>();
        eyeScale = new Vector3(radius * 0.62f, radius * 0.72f, radius * 0.3f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var dir = Vector3.Normalize(new Vector3(side * 0.36f, 0.18f, 0.92f));
            var eye = Part("Eye", dir * radius * 0.9f, eyeScale, white);
            eye.SetParent(SceneObject, keepWorldPlacement: false);
            var p = Part("Pupil", new Vector3(0f, -0.05f, 0.42f), new Vector3(0.55f, 0.6f, 0.4f), pupil);
            p.SetParent(eye, keepWorldPlacement: false);
            eyes.Add(eye.Transform);
        }
    }

    static SceneObject Part(string name, Vector3 at, Vector3 scale, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = Resources.Load<Mesh>("primitive:sphere");
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = false;
        return o;
    }

    public void LateUpdate()
    {
        if (head == null || eyes.Count == 0) return;
        var v = head.Velocity;
        float dt = Time.DeltaTime;
        if ((v - lastVelocity).Length() > JoltSpeed) squintLeft = SquintSeconds;
        lastVelocity = v;
        squintLeft = MathF.Max(0f, squintLeft - dt);
        float target = squintLeft > 0f ? 0.18f : v.Y < -FallSpeed ? 1.45f : 1f;
        // Eyes snap shut quickly and open more slowly.
        float rate = target < openness ? 30f : 8f;
        openness += (target - openness) * EngineMath.Clamp01(rate * dt);
        foreach (var e in eyes)
        {
            float wide = MathF.Max(1f, openness);
            e.LocalScale = new Vector3(eyeScale.X * wide, eyeScale.Y * openness, eyeScale.Z);
        }
    }
}
