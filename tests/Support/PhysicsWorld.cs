/*
 * Builds floors, boxes and balls from scene objects and advances physics in fixed steps, while the
 * base class resets the engine around each test.
 */
namespace Bumpfall.TestSupport;

/// <summary>Fresh scene and physics world per test, with builders for the usual bodies.</summary>
public abstract class PhysicsWorld : EngineTest
{
    protected const float Step = 1f / 120f;

    /// <summary>
    /// Simulated time is steps / 120 seconds, so Run(120) covers one second.
    /// </summary>
    protected static void Run(int steps)
    {
        for (int i = 0; i < steps; i++) Physics.Simulate(Step);
    }

    protected static BoxCollider Floor(float y = 0f, string name = "floor")
    {
        var o = new SceneObject(name);
        // The box is 1 high, so lowering its centre by half puts the top face at y: for y = 0 the
        // centre sits at -0.5.
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        return box;
    }

    protected static RigidBody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    protected static RigidBody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }
}
