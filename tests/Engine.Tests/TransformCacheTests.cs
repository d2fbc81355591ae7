/*
 * Builds small object hierarchies, reads their world values so they are cached, changes something
 * above or in them, and compares the results with values recomputed from local data. Rig supplies
 * the objects, Apply performs one named change, and AssertMatchesChain does the comparison through
 * the recursive Chain helpers. A second test repeats the read, step and compare cycle for a
 * physics body under a turned and scaled parent.
 */
namespace Bumpfall.Engine.Tests;

/// <summary>
/// World placement is cached; every change that can move an object must drop the stale value.
/// Each case primes the cache, changes something, and compares with the placement worked out
/// from the local values up the chain (the same operations, so the match is exact).
/// </summary>
public sealed class TransformCacheTests : PhysicsWorld
{
    /// <summary>
    /// Holds two separate hierarchies: grand, parent and child for the placement changes, and a
    /// falling body with one part for the physics changes. Other is a new parent with its own
    /// position, turn and scale, so that moving under it alters every inherited value.
    /// </summary>
    sealed class Rig
    {
        public readonly SceneObject Grand = new("grand"), Parent = new("parent"), Child = new("child"), Other = new("other");
        public readonly RigidBody Body;

        public Rig()
        {
            Grand.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), EngineMath.Euler(new Vector3(10, 20, 30)));
            Grand.Transform.LocalScale = new Vector3(1, 2, 1);
            // Passing false keeps the local values as they are; the local placement is then set
            // explicitly on the next line.
            Parent.SetParent(Grand, false);
            Parent.Transform.SetLocalPositionAndRotation(new Vector3(0.5f, 1, -1), EngineMath.Euler(new Vector3(0, 45, 0)));
            Child.SetParent(Parent, false);
            Child.Transform.SetLocalPositionAndRotation(new Vector3(0, 0.3f, 0.7f), EngineMath.Euler(new Vector3(5, 0, 15)));
            Other.Transform.SetPositionAndRotation(new Vector3(-4, 1, 2), EngineMath.Euler(new Vector3(0, -60, 0)));
            Other.Transform.LocalScale = new Vector3(2, 2, 2);

            // A falling body away from everything else, with a part below it.
            var bodyObject = new SceneObject("body");
            bodyObject.Transform.Position = new Vector3(20, 10, 0);
            bodyObject.AddComponent<BoxCollider>().Size = Vector3.One;
            Body = bodyObject.AddComponent<RigidBody>();
            // The spin matters for the part, which sits one unit from the body's centre: it has to
            // follow the body's rotation as well as its fall.
            Body.AngularVelocity = new Vector3(1, 2, 0.5f);
            var part = new SceneObject("part");
            part.SetParent(bodyObject, false);
            part.Transform.LocalPosition = new Vector3(0, 0, 1);
        }

        public Transform Part => Body.Transform.GetChild(0);
    }

    public static TheoryData<string> Changes => new()
    {
        "grandparent moves", "grandparent turns", "grandparent scales", "parent moves",
        "set parent keeping world", "set parent keeping local", "set parent to none",
        "parent placed in world", "physics step", "body moved by hand", "parent of destroyed child moves",
    };

    /// <summary>
    /// The names must match the entries in Changes; an unknown name throws, so a mistyped case
    /// cannot pass without changing anything.
    /// </summary>
    static void Apply(string change, Rig rig)
    {
        switch (change)
        {
            case "grandparent moves": rig.Grand.Transform.Position += new Vector3(0.25f, -1, 2); break;
            case "grandparent turns": rig.Grand.Transform.Rotate(new Vector3(0, 33, 0)); break;
            case "grandparent scales": rig.Grand.Transform.LocalScale = new Vector3(3, 0.5f, 1); break;
            case "parent moves": rig.Parent.Transform.LocalPosition = new Vector3(-2, 0, 4); break;
            case "set parent keeping world": rig.Parent.SetParent(rig.Other); break;
            case "set parent keeping local": rig.Parent.SetParent(rig.Other, false); break;
            case "set parent to none": rig.Parent.Transform.SetParent(null, false); break;
            case "parent placed in world": rig.Parent.Transform.SetPositionAndRotation(new Vector3(7, 7, 7), EngineMath.Euler(new Vector3(90, 0, 0))); break;
            case "physics step": Run(3); break;
            case "body moved by hand":
                // The transform is written directly, then handed to the physics side before the
                // step, so that the step starts from the new position.
                rig.Body.Transform.Position = new Vector3(25, 3, 1);
                Physics.SyncTransforms();
                Run(1);
                break;
            case "parent of destroyed child moves":
                // The frame carries out the destruction before the parent moves. The child's
                // transform stays among the watched ones, so it is still read afterwards and must
                // still match its chain.
                Scene.Destroy(rig.Child);
                FrameLoop.RunFrame(1f / 60f);
                rig.Parent.Transform.Position += new Vector3(0, 5, 0);
                break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_up_the_chain_reaches_the_cached_world_placement(string change)
    {
        var rig = new Rig();
        Transform[] watched = { rig.Child.Transform, rig.Parent.Transform, rig.Body.Transform, rig.Part };
        // Without these reads there might be no cached value to go stale, and a missing
        // invalidation would go unnoticed.
        foreach (var t in watched) Prime(t);
        Vector3 partBefore = rig.Part.Position;

        Apply(change, rig);

        foreach (var t in watched) AssertMatchesChain(t, change);
        // Matching the chain would also succeed if nothing had moved, so the physics cases must
        // show that the part really changed position.
        if (change.StartsWith("physics") || change.StartsWith("body")) Assert.NotEqual(partBefore, rig.Part.Position);
    }

    [Fact]
    public void A_physics_step_moves_a_body_below_a_turned_and_scaled_parent_consistently()
    {
        var holder = new SceneObject("holder");
        holder.Transform.SetPositionAndRotation(new Vector3(0, 5, 0), EngineMath.Euler(new Vector3(0, 30, 20)));
        // The uneven scale together with the turn means a world position from physics cannot
        // simply be copied into the local one; it has to be converted through the parent.
        holder.Transform.LocalScale = new Vector3(2, 1, 2);
        var o = new SceneObject("ball");
        o.SetParent(holder, false);
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = o.AddComponent<RigidBody>();
        var tip = new SceneObject("tip");
        tip.SetParent(o, false);
        tip.Transform.LocalPosition = Vector3.UnitX;
        for (int i = 0; i < 5; i++)
        {
            // The caches are filled again in each round, so every pair of steps has to invalidate
            // them anew, both on the body and on the tip below it.
            Prime(tip.Transform);
            Prime(o.Transform);
            Run(2);
            AssertMatchesChain(o.Transform, $"step {i}");
            AssertMatchesChain(tip.Transform, $"step {i}");
            // The body's own pose and its transform agree after each step.
            Approx.Near(rb.Position, o.Transform.Position, 1e-3f);
        }
    }

    /// <summary>
    /// Reads each world property separately, since one of them being up to date does not show that
    /// the others are.
    /// </summary>
    static void Prime(Transform t)
    {
        _ = t.Position;
        _ = t.Rotation;
        _ = t.LossyScale;
        _ = t.LocalToWorld;
        _ = t.WorldToLocal;
    }

    /// <summary>
    /// Vectors are rows here, so the product applies from left to right: scale, rotation,
    /// translation, and then the parent's matrix. Recursion ends at an object without a parent.
    /// </summary>
    static Matrix4x4 ChainMatrix(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * ChainMatrix(t.Parent);
    }

    /// <summary>
    /// Quaternion products apply the right-hand factor first, so the local turn stands on the
    /// right, the reverse of the matrix order above.
    /// </summary>
    static Quaternion ChainRotation(Transform t) => t.Parent == null ? t.LocalRotation : ChainRotation(t.Parent) * t.LocalRotation;

    /// <summary>
    /// Scales multiply per component and ignore rotation: a parent of (2, 1, 2) over a local (1, 1,
    /// 1) gives (2, 1, 2).
    /// </summary>
    static Vector3 ChainScale(Transform t) => t.Parent == null ? t.LocalScale : ChainScale(t.Parent) * t.LocalScale;

    /// <summary>
    /// Comparisons are exact, with no tolerance, so a change in the order of operations in
    /// Transform or in the Chain helpers can fail here through rounding alone.
    /// </summary>
    static void AssertMatchesChain(Transform t, string change)
    {
        string who = $"{t.SceneObject.Name} after {change}";
        Matrix4x4 m = ChainMatrix(t);
        // The position is computed through the parent's matrix, not taken from the translation in
        // m, because the two routes may round differently.
        Vector3 position = t.Parent == null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, ChainMatrix(t.Parent));
        Assert.True(position == t.Position, $"{who}: position {t.Position}, chain gives {position}");
        Assert.True(ChainRotation(t) == t.Rotation, $"{who}: rotation {t.Rotation}, chain gives {ChainRotation(t)}");
        Assert.True(ChainScale(t) == t.LossyScale, $"{who}: scale {t.LossyScale}, chain gives {ChainScale(t)}");
        Assert.True(m == t.LocalToWorld, $"{who}: matrix differs from the chain");
        // Invert returns false for a matrix that has no inverse, such as one with a zero scale,
        // and the check then fails; rigs used here need non-zero scales.
        Assert.True(Matrix4x4.Invert(m, out var inv) && inv == t.WorldToLocal, $"{who}: inverse differs from the chain");
    }
}
