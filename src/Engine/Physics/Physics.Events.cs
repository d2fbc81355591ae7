using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

public static partial class Physics
{
    struct BeginRecord
    {
        public long Key;
        public Arbiter Arbiter;
        public Collider A, B;
        public JBody BodyA, BodyB;
        public Vector3 VelocityA, SpinA, CenterA, VelocityB, SpinB, CenterB;
    }

    struct TriggerPair
    {
        public long Key;
        public Collider Trigger, Other;
        public int LastStep;
        public bool IsNew;
    }

    static readonly Action<Arbiter> onBegin = OnBeginCollide;
    static readonly Action<Arbiter> onEnd = OnEndCollide;

    // Live arbiters by collider pair; a pair begins with its first arbiter and ends with its last.
    static readonly Dictionary<Arbiter, long> liveArbiters = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<long, int> pairArbiterCounts = new();
    static readonly List<BeginRecord> begins = new(256);
    static readonly Dictionary<long, int> beginIndex = new();
    static readonly List<Collision> collisionPool = new();
    static int collisionsRented;
    static readonly List<(Collision collision, Collider receiver)> deliveries = new(256);
    static readonly List<TriggerPair> triggerPairs = new(64);
    static readonly Dictionary<long, int> triggerIndex = new();
    static readonly List<TriggerPair> triggerDeliveries = new(64);
    static readonly List<long> scratchKeys = new();
    static readonly List<Arbiter> scratchArbiters = new();

    static long PairKey(Collider a, Collider b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    static void SubscribeEvents(JBody b)
    {
        b.BeginCollide += onBegin;
        b.EndCollide += onEnd;
    }

    static bool Owners(Arbiter arbiter, out Collider a, out Collider b)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        a = null!;
        b = null!;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out Collider? c1) || !shapeOwners.TryGetValue(data.Key.Key2, out Collider? c2)) return false;
        // Side A is the collider on the arbiter's first body.
        if (BodyOf(c1) == arbiter.Body1) { a = c1; b = c2; }
        else { a = c2; b = c1; }
        return true;
    }

    static void OnBeginCollide(Arbiter arbiter)
    {
        if (liveArbiters.ContainsKey(arbiter)) return;
        if (!Owners(arbiter, out Collider a, out Collider b)) return;
        long key = PairKey(a, b);
        liveArbiters.Add(arbiter, key);
        pairArbiterCounts.TryGetValue(key, out int count);
        pairArbiterCounts[key] = count + 1;
        if (count > 0)
        {
            // A pair touching in several places at once (a mesh's triangles) begins with one of
            // them; take the same one whatever order Jitter reports them in.
            if (beginIndex.TryGetValue(key, out int at) && ShapeOrder(arbiter).CompareTo(ShapeOrder(begins[at].Arbiter)) < 0)
                begins[at] = Record(key, arbiter, a, b);
            return;
        }
        beginIndex[key] = begins.Count;
        begins.Add(Record(key, arbiter, a, b));
    }

    static (ulong, ulong) ShapeOrder(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        return (Math.Min(data.Key.Key1, data.Key.Key2), Math.Max(data.Key.Key1, data.Key.Key2));
    }

    // Velocities are read now, before the solver resolves the impact.
    static BeginRecord Record(long key, Arbiter arbiter, Collider a, Collider b)
    {
        JBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        return new BeginRecord
        {
            Key = key,
            Arbiter = arbiter,
            A = a,
            B = b,
            BodyA = b1,
            BodyB = b2,
            VelocityA = b1.Velocity.ToN(),
            SpinA = b1.AngularVelocity.ToN(),
            CenterA = b1.Position.ToN(),
            VelocityB = b2.Velocity.ToN(),
            SpinB = b2.AngularVelocity.ToN(),
            CenterB = b2.Position.ToN(),
        };
    }

    static void OnEndCollide(Arbiter arbiter)
    {
        if (!liveArbiters.Remove(arbiter, out long key)) return;
        DropPairArbiter(key);
    }

    static void DropPairArbiter(long key)
    {
        if (!pairArbiterCounts.TryGetValue(key, out int count)) return;
        if (count <= 1) pairArbiterCounts.Remove(key);
        else pairArbiterCounts[key] = count - 1;
    }

    /// <summary>Forgets the contacts and trigger overlaps of a collider that leaves the world (Jitter drops them silently).</summary>
    static void ForgetPairsOf(Collider c)
    {
        scratchArbiters.Clear();
        foreach (var kv in liveArbiters)
        {
            long k = kv.Value;
            if ((int)(k >> 32) == c.id || (int)(uint)k == c.id) scratchArbiters.Add(kv.Key);
        }
        for (int i = 0; i < scratchArbiters.Count; i++)
        {
            liveArbiters.Remove(scratchArbiters[i], out long key);
            DropPairArbiter(key);
        }
        scratchArbiters.Clear();
        for (int i = begins.Count - 1; i >= 0; i--)
        {
            if (begins[i].A == c || begins[i].B == c) begins.RemoveAt(i);
        }
        beginIndex.Clear();
        for (int i = 0; i < begins.Count; i++) beginIndex[begins[i].Key] = i;
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            if (triggerPairs[i].Trigger == c || triggerPairs[i].Other == c) triggerPairs.RemoveAt(i);
        }
        RebuildTriggerIndex();
    }

    static void RebuildTriggerIndex()
    {
        triggerIndex.Clear();
        for (int i = 0; i < triggerPairs.Count; i++) triggerIndex[triggerPairs[i].Key] = i;
    }

    /// <summary>Called by the narrow phase for a touching pair that involves a trigger.</summary>
    internal static void RecordTrigger(Collider a, Collider b)
    {
        Collider trigger = a.IsTrigger ? a : b;
        Collider other = trigger == a ? b : a;
        long key = PairKey(a, b);
        if (triggerIndex.TryGetValue(key, out int index))
        {
            TriggerPair p = triggerPairs[index];
            p.LastStep = stepNumber;
            triggerPairs[index] = p;
            return;
        }
        triggerIndex[key] = triggerPairs.Count;
        triggerPairs.Add(new TriggerPair { Key = key, Trigger = trigger, Other = other, LastStep = stepNumber, IsNew = true });
    }

    static void BeginStepEvents()
    {
        begins.Clear();
        beginIndex.Clear();
        deliveries.Clear();
        triggerDeliveries.Clear();
    }

    /// <summary>Turns the step's raw events into deliveries while every arbiter is still valid.</summary>
    static void CollectEvents()
    {
        int used = collisionsRented;
        // Jitter reports new contacts in an order that can change from run to run; the handlers
        // act on the first contact of a step (a bumper's push, a tackle), so deliver by collider pair.
        CollectionsMarshal.AsSpan(begins).Sort(byBeginPair);
        for (int i = 0; i < begins.Count; i++)
        {
            BeginRecord r = begins[i];
            if (!liveArbiters.ContainsKey(r.Arbiter)) continue;
            Collision ca = Rent(ref used), cb = Rent(ref used);
            FillCollisions(in r, ca, cb);
            deliveries.Add((ca, r.A));
            deliveries.Add((cb, r.B));
        }
        collisionsRented = used;
        begins.Clear();
        beginIndex.Clear();

        // Pairs not touched this step are over, unless both sides rest: sleeping pairs are not
        // tested, but they still overlap, so they keep getting stay.
        int write = 0;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            TriggerPair p = triggerPairs[i];
            bool seen = p.LastStep == stepNumber;
            if (!seen && !(Resting(p.Trigger) && Resting(p.Other))) continue;
            triggerPairs[write++] = p;
        }
        bool removed = write != triggerPairs.Count;
        if (removed) triggerPairs.RemoveRange(write, triggerPairs.Count - write);
        // Delivered by pair, as contacts are. The pairs are kept in that order, so a step sorts only
        // when new pairs came in, instead of sorting every pair every step.
        var pairs = CollectionsMarshal.AsSpan(triggerPairs);
        bool sorted = InKeyOrder(pairs);
        if (!sorted) pairs.Sort(byTriggerPair);
        if (removed || !sorted) RebuildTriggerIndex();
        for (int i = 0; i < pairs.Length; i++)
        {
            triggerDeliveries.Add(pairs[i]);
            pairs[i].IsNew = false;
        }
    }

    static bool InKeyOrder(ReadOnlySpan<TriggerPair> pairs)
    {
        for (int i = 1; i < pairs.Length; i++)
        {
            if (pairs[i - 1].Key > pairs[i].Key) return false;
        }
        return true;
    }

    // Sorting a span with a comparer object wraps it in a new delegate on every call; these are made once.
    static readonly Comparison<BeginRecord> byBeginPair = (x, y) => x.Key.CompareTo(y.Key);
    static readonly Comparison<TriggerPair> byTriggerPair = (x, y) => x.Key.CompareTo(y.Key);

    static bool Resting(Collider c)
    {
        JBody? b = BodyOf(c);
        return c.registered && (b == null || b.MotionType == MotionType.Static || !b.IsActive);
    }

    static Collision Rent(ref int used)
    {
        if (used == collisionPool.Count) collisionPool.Add(new Collision());
        return collisionPool[used++];
    }

    static void FillCollisions(in BeginRecord r, Collision ca, Collision cb)
    {
        ref ContactData data = ref r.Arbiter.Handle.Data;
        Vector3 posA = r.BodyA.Position.ToN(), posB = r.BodyB.Position.ToN();
        Vector3 first = (r.CenterA + r.CenterB) * 0.5f;
        bool any = false;
        for (int i = 0; i < 4; i++)
        {
            uint mask = i switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((data.UsageMask & mask) == 0) continue;
            ContactData.Contact c = i switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
            Vector3 pA = posA + c.RelativePosition1.ToN();
            Vector3 pB = posB + c.RelativePosition2.ToN();
            Vector3 point = (pA + pB) * 0.5f;
            // Jitter's normal pushes body 2 along it; each side's normal points from the other side toward it.
            Vector3 n = c.Normal.ToN();
            float separation = Vector3.Dot(pB - pA, n);
            if (!any)
            {
                first = point;
                any = true;
                ca.Fill(r.A, r.B, RelativeVelocity(in r, point, true));
                cb.Fill(r.B, r.A, RelativeVelocity(in r, point, false));
            }
            ca.AddContact(new ContactPoint(point, -n, separation, r.A, r.B));
            cb.AddContact(new ContactPoint(point, n, separation, r.B, r.A));
        }
        if (!any)
        {
            // No point in the manifold yet (a predicted contact): report one between the bodies so GetContact(0) always works.
            ca.Fill(r.A, r.B, RelativeVelocity(in r, first, true));
            cb.Fill(r.B, r.A, RelativeVelocity(in r, first, false));
            Vector3 n = EngineMath.NormalizeSafe(r.CenterB - r.CenterA);
            if (n == Vector3.Zero) n = Vector3.UnitY;
            ca.AddContact(new ContactPoint(first, -n, 0f, r.A, r.B));
            cb.AddContact(new ContactPoint(first, n, 0f, r.B, r.A));
        }
    }

    static Vector3 RelativeVelocity(in BeginRecord r, Vector3 point, bool sideA)
    {
        Vector3 va = PointVelocity(r.BodyA, r.VelocityA, r.SpinA, r.CenterA, point);
        Vector3 vb = PointVelocity(r.BodyB, r.VelocityB, r.SpinB, r.CenterB, point);
        return sideA ? va - vb : vb - va;
    }

    static Vector3 PointVelocity(JBody b, Vector3 v, Vector3 w, Vector3 center, Vector3 point)
        => b.MotionType == MotionType.Static ? Vector3.Zero : v + Vector3.Cross(w, point - center);

    static void DeliverEvents()
    {
        for (int i = 0; i < deliveries.Count; i++)
        {
            var (collision, receiver) = deliveries[i];
            DeliverCollision(receiver, collision);
        }
        deliveries.Clear();
        // Even when a handler reset the world mid-delivery, every collision rented this step lets go of its colliders.
        for (int i = 0; i < collisionsRented; i++) collisionPool[i].Release();
        collisionsRented = 0;
        for (int i = 0; i < triggerDeliveries.Count; i++)
        {
            TriggerPair p = triggerDeliveries[i];
            if (p.IsNew)
            {
                DeliverTrigger(p.Trigger, p.Other, true);
                DeliverTrigger(p.Other, p.Trigger, true);
            }
            DeliverTrigger(p.Trigger, p.Other, false);
            DeliverTrigger(p.Other, p.Trigger, false);
        }
        triggerDeliveries.Clear();
    }

    static void DeliverCollision(Collider receiver, Collision collision)
    {
        if (!receiver.IsAlive) return;
        SceneObject own = receiver.SceneObject;
        CallCollision(own, collision);
        RigidBody? rb = receiver.attached;
        if (rb != null && rb.SceneObject != own) CallCollision(rb.SceneObject, collision);
    }

    static void CallCollision(SceneObject o, Collision collision)
    {
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ICollisionEnter h && list[i].IsActiveAndEnabled)
            {
                try { h.OnCollisionEnter(collision); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    static void DeliverTrigger(Collider receiver, Collider other, bool enter)
    {
        if (!receiver.IsAlive) return;
        // Most pairs stay every step on parts that take no trigger calls at all: skip their component walk.
        if ((TriggerHandlers(receiver) & (enter ? EnterHandler : StayHandler)) == 0) return;
        SceneObject own = receiver.SceneObject;
        CallTrigger(own, other, enter);
        RigidBody? rb = receiver.attached;
        if (rb != null && rb.SceneObject != own) CallTrigger(rb.SceneObject, other, enter);
    }

    const byte EnterHandler = 1, StayHandler = 2;

    /// <summary>Whether the components of the collider's object (and its body's) include trigger enter or stay handlers.</summary>
    static byte TriggerHandlers(Collider c)
    {
        if (c.handlersChanges == SceneObject.ComponentChanges && c.handlersAttached == c.attached) return c.handlers;
        SceneObject own = c.SceneObject;
        byte kinds = HandlerKinds(own);
        if (c.attached != null && c.attached.SceneObject != own) kinds |= HandlerKinds(c.attached.SceneObject);
        c.handlers = kinds;
        c.handlersChanges = SceneObject.ComponentChanges;
        c.handlersAttached = c.attached;
        return kinds;
    }

    static byte HandlerKinds(SceneObject o)
    {
        byte kinds = 0;
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ITriggerEnter) kinds |= EnterHandler;
            if (list[i] is ITriggerStay) kinds |= StayHandler;
        }
        return kinds;
    }

    static void CallTrigger(SceneObject o, Collider other, bool enter)
    {
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // The kind first: whether a component is live walks up the hierarchy, and most are not handlers.
            if (enter ? c is not ITriggerEnter : c is not ITriggerStay) continue;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) ((ITriggerEnter)c).OnTriggerEnter(other);
                else ((ITriggerStay)c).OnTriggerStay(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static void ClearEvents()
    {
        liveArbiters.Clear();
        pairArbiterCounts.Clear();
        begins.Clear();
        beginIndex.Clear();
        deliveries.Clear();
        triggerPairs.Clear();
        triggerIndex.Clear();
        triggerDeliveries.Clear();
    }
}
