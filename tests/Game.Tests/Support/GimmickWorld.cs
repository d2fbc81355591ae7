using System.Reflection;

namespace Bumpfall.Game.Tests.Support;

/// <summary>Fresh scene, physics and random source per test; frames step physics the way the game does.</summary>
public abstract class GimmickWorld : PhysicsWorld
{
    protected const float Frame = 1f / 60f;

    protected GimmickWorld()
    {
        GameRandom.InitState(7);
        GimmickUtilities.Initialize();
        Time.FixedDeltaTime = 1f / 120f;
        new SceneObject("stepper").AddComponent<Stepper>();
    }

    /// <summary>Advances the simulation in every physics step, as the game's root component does.</summary>
    sealed class Stepper : Component, IFixedUpdate
    {
        public void FixedUpdate() => Physics.Simulate(Time.FixedDeltaTime);
    }

    protected static void RunFrames(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(dt);
    }

    protected static void RunSeconds(float seconds)
    {
        RunFrames((int)MathF.Ceiling(seconds / Frame - 1e-3f));
    }

    /// <summary>Sets a serialised field the way a template would.</summary>
    protected static void Set(object target, string field, object? value)
    {
        var f = target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}");
        f.SetValue(target, value);
    }

    protected static T Get<T>(object target, string field)
    {
        var f = target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}");
        return (T)f.GetValue(target)!;
    }

    /// <summary>A dynamic mesh object with everything breaking needs.</summary>
    protected static RigidBody Crate(Vector3 position, Mesh mesh, float mass, params Material[] materials)
    {
        var o = new SceneObject("crate");
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        var mc = o.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = mesh;
        return rb;
    }
}
