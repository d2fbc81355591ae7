/*
 * Keeps two sets of pairs that must not collide, one of bodies and one of colliders, and IsIgnored
 * checks a pair of shapes against both. Ignoring a pair also drops the arbiters it already has
 * through DropArbiter, which keeps the event counts in step with the world. Restoring a pair only
 * removes its entry.
 */
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

public static partial class Physics
{
    static readonly HashSet<(ulong, ulong)> ignoredBodies = new();
    static readonly HashSet<long> ignoredColliders = new();

    /// <summary>
    /// The smaller id goes first, so bodies 7 and 3 give (3, 7) whichever way round they are
    /// passed.
    /// </summary>
    static (ulong, ulong) BodyKey(JBody a, JBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Stops (or restores) contacts between two colliders.</summary>
    internal static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a, b);
        if (!ignore)
        {
            ignoredColliders.Remove(key);
            return;
        }
        ignoredColliders.Add(key);
        // A pair already touching lets go at once rather than when its contact breaks.
        if (world == null) return;
        for (int i = 0; i < a.shapes.Count; i++)
        {
            for (int k = 0; k < b.shapes.Count; k++)
            {
                // The lookup depends on the order of the two shape ids, so both orders are tried.
                ulong x = a.shapes[i].ShapeId, y = b.shapes[k].ShapeId;
                if (world.GetArbiter(x, y, out var arbiter) || world.GetArbiter(y, x, out arbiter)) DropArbiter(arbiter);
            }
        }
    }

    static void DropArbiter(Jitter2.Dynamics.Arbiter arbiter)
    {
        // Taking the arbiter out of liveArbiters first means an end event for it finds nothing, so
        // the pair's count drops only once.
        if (liveArbiters.Remove(arbiter, out long pair)) DropPairArbiter(pair);
        // A sleeping body that lost its support must fall.
        if (arbiter.Body1.MotionType == Jitter2.Dynamics.MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
        if (arbiter.Body2.MotionType == Jitter2.Dynamics.MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
        world!.Remove(arbiter);
    }

    /// <summary>Whether contacts between the two colliders are ignored.</summary>
    internal static bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliders.Contains(PairKey(a, b));

    internal static void IgnoreBodies(JBody a, JBody b, bool ignore)
    {
        if (!ignore)
        {
            ignoredBodies.Remove(BodyKey(a, b));
            return;
        }
        ignoredBodies.Add(BodyKey(a, b));
        // Matches are gathered before any is dropped, because removing an arbiter changes the
        // contacts being enumerated.
        scratchArbiters.Clear();
        foreach (var arbiter in a.Contacts)
        {
            if (arbiter.Body1 == b || arbiter.Body2 == b) scratchArbiters.Add(arbiter);
        }
        for (int i = 0; i < scratchArbiters.Count; i++) DropArbiter(scratchArbiters[i]);
        scratchArbiters.Clear();
    }

    static void ForgetIgnores(JBody b)
    {
        if (ignoredBodies.Count == 0) return;
        // The shared predicate reads this field, so it must be set before RemoveWhere runs.
        forgotten = b.RigidBodyId;
        ignoredBodies.RemoveWhere(involvesForgotten);
        forgotten = 0;
    }

    // A cached predicate over a static id: a lambda capturing the body cost a closure per removed body.
    static ulong forgotten;
    static readonly Predicate<(ulong, ulong)> involvesForgotten = k => k.Item1 == forgotten || k.Item2 == forgotten;

    internal static bool IsIgnored(RigidBodyShape a, RigidBodyShape b)
    {
        if (ignoredBodies.Count > 0 && ignoredBodies.Contains(BodyKey(a.RigidBody, b.RigidBody))) return true;
        Collider? ca = OwnerOf(a), cb = OwnerOf(b);
        if (ca == null || cb == null) return false;
        // Two colliders in group 5 are ignored if either is a trigger; two solid ones go on to the
        // pair check, and group 0 never matches.
        if (ca.triggerGroup != 0 && ca.triggerGroup == cb.triggerGroup && (ca.IsTrigger || cb.IsTrigger)) return true;
        return ignoredColliders.Count > 0 && ignoredColliders.Contains(PairKey(ca, cb));
    }
}
