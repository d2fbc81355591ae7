using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

public static partial class Physics
{
    // Far enough for an unlimited cast, near enough that the query box stays finite.
    const float UnlimitedDistance = 100000f;

    static readonly List<IDynamicTreeProxy> candidates = new(1024);
    static int queryStamp;

    // Set when a collider joins or leaves a body outside a sync, so queries skip the scan over
    // every body while no mass is stale.
    static bool massPending;

    struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => candidates.Add(item);
    }

    /// <summary>
    /// Puts the broad phase's candidates in shape creation order. The tree's walk order follows its
    /// shape, which Jitter reshapes as things move, and not alike in every process; a caller that
    /// takes the first hit (the ground under a foot on touching tiles) must not see it.
    /// </summary>
    static void OrderCandidates()
    {
        int n = candidates.Count;
        if (n < 2) return;
        if (orderKeys.Length < n) orderKeys = new ulong[n * 2];
        var keys = orderKeys.AsSpan(0, n);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates);
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = ShapeOrderId(items[i]);
            if (i > 0 && keys[i] < keys[i - 1]) sorted = false;
        }
        // Sorting by plain keys beside the items costs far less than comparing proxies.
        if (!sorted) keys.Sort(items);
    }

    static ulong[] orderKeys = new ulong[64];

    // Proxies that are not shapes sort last; queries skip them.
    static ulong ShapeOrderId(IDynamicTreeProxy? p) => p is RigidBodyShape s ? s.ShapeId : ulong.MaxValue;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Accepts(Collider c, QueryTriggerInteraction triggers)
        => !c.IsTrigger || triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    // Shapes moving with one of the query's ignored bodies are left out; a static collider never is.
    // Checked on the simulation body's tag against the stamp PrepareQuery left, before the collider
    // is looked up, so skipping costs the same however many bodies are ignored.
    static bool Ignored(RigidBodyShape shape, ReadOnlySpan<RigidBody> ignoreBodies)
        => !ignoreBodies.IsEmpty && shape.RigidBody.Tag is RigidBody rb && rb.ignoredInQuery == queryStamp;

    static void PrepareQuery(ReadOnlySpan<RigidBody> ignoreBodies)
    {
        if (AutoSyncTransforms && !simulating && Transform.ChangeVersion != syncedVersion) SyncTransforms();
        if (massPending)
        {
            massPending = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].massDirty) UpdateMass(bodies[i]);
                // A body not yet in the world stays dirty; look again next time.
                if (bodies[i].massDirty) massPending = true;
            }
        }
        candidates.Clear();
        queryStamp++;
        for (int i = 0; i < ignoreBodies.Length; i++)
        {
            if (ignoreBodies[i] is { } rb) rb.ignoredInQuery = queryStamp;
        }
    }

    /// <summary>
    /// Casts a ray and writes every collider it meets within <paramref name="maxDistance"/> into
    /// <paramref name="results"/>, one hit per collider, in the order the broad phase finds them
    /// (not sorted by distance). Returns the number written; stops when the buffer is full. Allocates nothing.
    /// </summary>
    /// <remarks>Colliders moving with any of <paramref name="ignoreBodies"/> are skipped, as if absent (the
    /// caller's own body, say); the order of the other hits is unchanged. Default: none skipped.</remarks>
    public static int Raycast(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, ReadOnlySpan<RigidBody> ignoreBodies = default)
    {
        ArgumentNullException.ThrowIfNull(results);
        float len = direction.Length();
        if (world == null || !Finite(origin) || !(len >= 1e-9f) || !(maxDistance >= 0f) || results.Length == 0) return 0;
        PrepareQuery(ignoreBodies);
        Vector3 dir = direction / len;
        QueryRay(origin, dir);
        return AllHits(new RayTest(origin, dir, maxDistance), results, triggers, ignoreBodies);
    }

    /// <summary>
    /// The hit of the first collider that <paramref name="accept"/> takes, in the order the buffered
    /// ray reports its hits (with a buffer large enough for all of them), and the same hit; false if none.
    /// Colliders turned down are never tested against the ray, so asking for one kind of collider
    /// (the ground below, say) costs only the tests of that kind. Allocates nothing.
    /// </summary>
    public static bool RaycastFirst(Vector3 origin, Vector3 direction, Func<Collider, bool> accept, out RaycastHit first,
        float maxDistance = float.PositiveInfinity, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal,
        ReadOnlySpan<RigidBody> ignoreBodies = default)
    {
        ArgumentNullException.ThrowIfNull(accept);
        first = default;
        float len = direction.Length();
        if (world == null || !Finite(origin) || !(len >= 1e-9f) || !(maxDistance >= 0f)) return false;
        PrepareQuery(ignoreBodies);
        Vector3 dir = direction / len;
        QueryRay(origin, dir);
        return FirstHit(new RayTest(origin, dir, maxDistance), accept, triggers, ignoreBodies, out first);
    }

    // The broad phase's candidates along a ray, or round a swept sphere's path.
    static void QueryRay(Vector3 origin, Vector3 dir)
    {
        JVector o = origin.ToJ(), d = dir.ToJ();
        var sink = new CandidateSink();
        world!.DynamicTree.Query(ref sink, in o, in d);
    }

    static void QuerySweep(Vector3 origin, float radius, Vector3 dir, float reach)
    {
        JBoundingBox box = SweepBox(origin, radius, dir, reach);
        var sink = new CandidateSink();
        world!.DynamicTree.Query(ref sink, in box);
    }

    // What every sphere cast checks and works out first; false when there is nothing to cast.
    static bool BeginSweep(Vector3 origin, float radius, Vector3 direction, float maxDistance, ReadOnlySpan<RigidBody> ignoreBodies,
        out Vector3 dir, out float reach)
    {
        dir = default;
        reach = 0f;
        float len = direction.Length();
        if (world == null || !Finite(origin) || !(len >= 1e-9f) || !(radius > 0f) || !(maxDistance >= 0f)) return false;
        PrepareQuery(ignoreBodies);
        dir = direction / len;
        reach = MathF.Min(maxDistance, UnlimitedDistance);
        return true;
    }

    static JBoundingBox SweepBox(Vector3 origin, float radius, Vector3 dir, float reach)
    {
        Vector3 end = origin + dir * reach;
        return new JBoundingBox((Vector3.Min(origin, end) - new Vector3(radius)).ToJ(), (Vector3.Max(origin, end) + new Vector3(radius)).ToJ());
    }

    // What a query tests each candidate shape with. Structs, so the shared loops below are compiled
    // for each test and call it directly.
    interface IShapeTest
    {
        bool Hit(RigidBodyShape shape, Collider c, out RaycastHit hit);
    }

    readonly struct RayTest(Vector3 origin, Vector3 dir, float maxDistance) : IShapeTest
    {
        public bool Hit(RigidBodyShape shape, Collider c, out RaycastHit hit) => RayShape(shape, c, origin, dir, maxDistance, out hit);
    }

    readonly struct SweepTest(Vector3 origin, float radius, Vector3 dir, float reach) : IShapeTest
    {
        public bool Hit(RigidBodyShape shape, Collider c, out RaycastHit hit) => SweepShape(shape, c, origin, radius, dir, reach, out hit);
    }

    // Every collider the test meets among the candidates, one hit each, in creation order of their shapes.
    static int AllHits<T>(in T test, RaycastHit[] results, QueryTriggerInteraction triggers, ReadOnlySpan<RigidBody> ignoreBodies)
        where T : struct, IShapeTest
    {
        OrderCandidates();
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || Ignored(shape, ignoreBodies) || OwnerOf(shape) is not { } c || !Accepts(c, triggers)) continue;
            if (!test.Hit(shape, c, out RaycastHit hit)) continue;
            if (!Store(results, ref count, c, in hit)) break;
        }
        candidates.Clear();
        return count;
    }

    // The first accepted collider the test meets, as AllHits would list it first; its nearest hit.
    static bool FirstHit<T>(in T test, Func<Collider, bool> accept, QueryTriggerInteraction triggers, ReadOnlySpan<RigidBody> ignoreBodies,
        out RaycastHit first) where T : struct, IShapeTest
    {
        KeepCandidates(accept, triggers, ignoreBodies);
        return FirstOfCandidates(in test, out first);
    }

    // The first collider the test meets among the kept candidates, in shape order, and its nearest hit.
    static bool FirstOfCandidates<T>(in T test, out RaycastHit first) where T : struct, IShapeTest
    {
        first = default;
        OrderCandidates();
        bool found = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var shape = (RigidBodyShape)candidates[i];
            Collider c = shapeOwners[shape.ShapeId];
            // Past the first hit only that collider's other shapes can change the answer (a nearer triangle).
            if (found && c != first.Collider) continue;
            if (!test.Hit(shape, c, out RaycastHit hit)) continue;
            if (!found || hit.Distance < first.Distance) first = hit;
            found = true;
        }
        candidates.Clear();
        return found;
    }

    static bool RayShape(RigidBodyShape shape, Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        JVector o = origin.ToJ(), d = dir.ToJ();
        JVector normal;
        float lambda;
        bool hitShape = shape is TriangleShape tri ? RayTriangle(tri, origin, dir, out normal, out lambda) : shape.RayCast(in o, in d, out normal, out lambda);
        if (!hitShape || lambda > maxDistance)
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit { Point = (o + lambda * d).ToN(), Normal = normal.ToN(), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>
    /// Drops the candidates a first-hit query would pass by anyway (not a shape, ignored, a trigger
    /// not asked for, turned down by the caller) before they are ordered and tested. Keeps the order.
    /// </summary>
    static void KeepCandidates(Func<Collider, bool> accept, QueryTriggerInteraction triggers, ReadOnlySpan<RigidBody> ignoreBodies)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates);
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not RigidBodyShape shape || Ignored(shape, ignoreBodies) || OwnerOf(shape) is not { } c
                || !Accepts(c, triggers) || !accept(c)) continue;
            items[kept++] = shape;
        }
        candidates.RemoveRange(kept, candidates.Count - kept);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and writes every collider it meets within
    /// <paramref name="maxDistance"/>, as <see cref="Raycast(Vector3, Vector3, RaycastHit[], float, QueryTriggerInteraction, ReadOnlySpan{RigidBody})"/>. A collider the sphere already
    /// overlaps at the start is reported at distance 0 with the origin as its point.
    /// </summary>
    /// <remarks>Colliders moving with any of <paramref name="ignoreBodies"/> are skipped, as if absent (the
    /// caller's own body, say); the order of the other hits is unchanged. Default: none skipped.</remarks>
    public static int SphereCast(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, ReadOnlySpan<RigidBody> ignoreBodies = default)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !BeginSweep(origin, radius, direction, maxDistance, ignoreBodies, out Vector3 dir, out float reach)) return 0;
        QuerySweep(origin, radius, dir, reach);
        return AllHits(new SweepTest(origin, radius, dir, reach), results, triggers, ignoreBodies);
    }

    /// <summary>
    /// The hit of the first collider that <paramref name="accept"/> takes, in the order the buffered
    /// sphere cast reports its hits (with a buffer large enough for all of them), and the same hit;
    /// false if none. Colliders turned down are never swept against, as for
    /// <see cref="RaycastFirst"/>. Allocates nothing.
    /// </summary>
    public static bool SphereCastFirst(Vector3 origin, float radius, Vector3 direction, Func<Collider, bool> accept, out RaycastHit first,
        float maxDistance = float.PositiveInfinity, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal,
        ReadOnlySpan<RigidBody> ignoreBodies = default)
    {
        ArgumentNullException.ThrowIfNull(accept);
        first = default;
        if (!BeginSweep(origin, radius, direction, maxDistance, ignoreBodies, out Vector3 dir, out float reach)) return false;
        QuerySweep(origin, radius, dir, reach);
        return FirstHit(new SweepTest(origin, radius, dir, reach), accept, triggers, ignoreBodies, out first);
    }

    /// <summary>
    /// The first hit of the sphere among <paramref name="among"/> only, as the other form answers with
    /// an accept that takes just these colliders. The broad phase is not asked: a cast that looks for
    /// a few known colliders (the ground under a fighter, among the fighter's own parts) costs only
    /// their box tests. Allocates nothing.
    /// </summary>
    public static bool SphereCastFirst(IReadOnlyList<Collider> among, Vector3 origin, float radius, Vector3 direction, out RaycastHit first,
        float maxDistance = float.PositiveInfinity, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(among);
        first = default;
        if (!BeginSweep(origin, radius, direction, maxDistance, default, out Vector3 dir, out float reach)) return false;
        JBoundingBox box = SweepBox(origin, radius, dir, reach);
        for (int i = 0; i < among.Count; i++)
        {
            Collider c = among[i];
            if (c is null || !Accepts(c, triggers)) continue;
            // A collider out of the world has no shapes.
            var shapes = c.shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (!JBoundingBox.Disjoint(shapes[k].WorldBoundingBox, box)) candidates.Add(shapes[k]);
            }
        }
        return FirstOfCandidates(new SweepTest(origin, radius, dir, reach), out first);
    }

    static bool SweepShape(RigidBodyShape shape, Collider c, Vector3 origin, float radius, Vector3 dir, float reach, out RaycastHit hit)
    {
        hit = default;
        Vector3 pointB, n;
        float lambda;
        if (TrySweepPrimitive(shape, origin, radius, dir, reach, out bool primitiveHit, out lambda, out pointB, out n))
        {
            if (!primitiveHit) return false;
        }
        else
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            JQuaternion identity = JQuaternion.Identity;
            JVector o = origin.ToJ(), sweep = dir.ToJ();
            if (!shape.Sweep(in sphere, in identity, in o, in sweep, out _, out JVector jPoint, out JVector jNormal, out lambda)) return false;
            pointB = jPoint.ToN();
            n = jNormal.ToN();
        }
        if (!(lambda <= reach)) return false;
        if (lambda <= 0f)
            hit = new RaycastHit { Point = origin, Normal = -dir, Distance = 0f, Collider = c };
        else
        {
            // Normal of the surface hit, facing back along the sweep.
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            float nl = n.Length();
            hit = new RaycastHit { Point = pointB, Normal = nl > 1e-9f ? n / nl : -dir, Distance = lambda, Collider = c };
        }
        return true;
    }

    /// <summary>
    /// Writes every collider overlapping the sphere into <paramref name="results"/>, each once, in
    /// the order the colliders were made in; returns the number written and stops when the buffer is full. Allocates nothing.
    /// </summary>
    /// <remarks>Colliders moving with any of <paramref name="ignoreBodies"/> are skipped, as if absent (the
    /// caller's own body, say); the order of the other hits is unchanged. Default: none skipped.</remarks>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, ReadOnlySpan<RigidBody> ignoreBodies = default)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (world == null || !Finite(center) || !(radius >= 0f) || !float.IsFinite(radius) || results.Length == 0) return 0;
        PrepareQuery(ignoreBodies);
        float r = MathF.Max(radius, 1e-6f);
        var box = new JBoundingBox((center - new Vector3(r)).ToJ(), (center + new Vector3(r)).ToJ());
        var sink = new CandidateSink();
        world.DynamicTree.Query(ref sink, in box);
        OrderCandidates();
        var sphere = SupportPrimitives.CreateSphere(r);
        int count = 0;
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || Ignored(shape, ignoreBodies) || OwnerOf(shape) is not { } c || !Accepts(c, triggers)) continue;
            if (c.queryStamp == queryStamp) continue;
            JQuaternion orientation = shape.RigidBody.Orientation;
            JVector position = shape.RigidBody.Position - center.ToJ();
            if (!NarrowPhase.Overlap(in sphere, in shape, in orientation, in position)) continue;
            c.queryStamp = queryStamp;
            results[count++] = c;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>The nearest hit of a ray, if any; <paramref name="ignoreBodies"/> as for the buffered ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit nearest, float maxDistance = float.PositiveInfinity,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, ReadOnlySpan<RigidBody> ignoreBodies = default)
    {
        int n = Raycast(origin, direction, nearestBuffer, maxDistance, triggers, ignoreBodies);
        nearest = default;
        for (int i = 0; i < n; i++)
        {
            if (nearest.Collider == null || nearestBuffer[i].Distance < nearest.Distance) nearest = nearestBuffer[i];
        }
        Array.Clear(nearestBuffer, 0, n);
        return n > 0;
    }

    static readonly RaycastHit[] nearestBuffer = new RaycastHit[256];

    /// <summary>Two-sided ray against one triangle of a mesh (Jitter's own test culls one side); the normal faces the ray.</summary>
    static bool RayTriangle(TriangleShape tri, Vector3 origin, Vector3 dir, out JVector normal, out float lambda)
    {
        tri.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = ja.ToN(), e1 = jb.ToN() - a, e2 = jc.ToN() - a;
        normal = JVector.Zero;
        lambda = 0f;
        Vector3 p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        Vector3 n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        normal = n.ToJ();
        lambda = t;
        return true;
    }

    // One hit per collider (a triangle mesh has many shapes): the nearest wins. False when full.
    static bool Store(RaycastHit[] results, ref int count, Collider c, in RaycastHit hit)
    {
        if (c.queryStamp == queryStamp)
        {
            if (hit.Distance < results[c.queryIndex].Distance) results[c.queryIndex] = hit;
            return true;
        }
        if (count >= results.Length) return false;
        c.queryStamp = queryStamp;
        c.queryIndex = count;
        results[count++] = hit;
        return true;
    }
}
