using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

public static partial class Physics
{
    static readonly HashSet<(ulong, ulong)> ignoredBodies = new();
    static readonly HashSet<long> ignoredColliders = new();

    static (ulong, ulong) BodyKey(JBody a, JBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Stops (or restores) contacts between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a, b);
        if (ignore) ignoredColliders.Add(key);
        else ignoredColliders.Remove(key);
    }

    /// <summary>Whether contacts between the two colliders are ignored.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliders.Contains(PairKey(a, b));

    internal static void IgnoreBodies(JBody a, JBody b, bool ignore)
    {
        if (ignore) ignoredBodies.Add(BodyKey(a, b));
        else ignoredBodies.Remove(BodyKey(a, b));
    }

    static void ForgetIgnores(JBody b)
    {
        if (ignoredBodies.Count == 0) return;
        ignoredBodies.RemoveWhere(k => k.Item1 == b.RigidBodyId || k.Item2 == b.RigidBodyId);
    }

    internal static bool IsIgnored(RigidBodyShape a, RigidBodyShape b)
    {
        if (ignoredBodies.Count > 0 && ignoredBodies.Contains(BodyKey(a.RigidBody, b.RigidBody))) return true;
        if (ignoredColliders.Count == 0) return false;
        Collider? ca = OwnerOf(a), cb = OwnerOf(b);
        return ca != null && cb != null && ignoredColliders.Contains(PairKey(ca, cb));
    }
}
