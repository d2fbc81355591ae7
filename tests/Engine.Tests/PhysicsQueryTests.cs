/*
 * Checks what the physics queries report, using small scenes whose distances can be worked out by
 * hand. The PhysicsWorld base class supplies the ball, floor and stepping helpers, and StaticBox
 * adds unmoving boxes. A query writes into an array the test passes in and returns a count, so the
 * tests take only that many entries from the front before looking at names or distances. Several
 * tests move an object and query with no step in between, which puts the duty of picking up
 * transform changes on the query itself. The later tests also fix result order, buffer limits,
 * allocation, and agreement between the first-hit queries and the full ones.
 */
namespace Bumpfall.Engine.Tests;

public sealed class PhysicsQueryTests : PhysicsWorld
{
    /// <summary>
    /// No RigidBody is added, which is what makes the box static. The size is the full edge length,
    /// so a box of size 1 at z = 2 has its near face at 1.5; the distances expected below rest on
    /// this.
    /// </summary>
    static BoxCollider StaticBox(string name, Vector3 position, float size = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(size);
        return b;
    }

    [Theory]
    [InlineData("body")]
    [InlineData("collider on a child of the body")]
    [InlineData("static collider")]
    [InlineData("parent of a static collider")]
    public void A_move_made_after_a_step_is_seen_by_the_next_query_and_step(string moved)
    {
        // A step leaves every body in line with its transform; what moves after it must still be synced.
        Physics.Gravity = Vector3.Zero;
        // The wall hangs under the holder so that moving only the holder must carry the wall's
        // collider along.
        var holder = new SceneObject("holder");
        var wall = StaticBox("wall", new Vector3(0, 0, 3));
        wall.Transform.SetParent(holder.Transform, true);
        var body = Ball(new Vector3(3, 0, 0), 0.4f, name: "body");
        var part = new SceneObject("part");
        part.Transform.SetParent(body.Transform, false);
        part.AddComponent<SphereCollider>().Radius = 0.3f;
        // The steps come before the move, so the change under test is made to objects the
        // simulation has already brought into line.
        Run(2);

        var delta = new Vector3(0, 2, 0);
        Transform target = moved switch
        {
            "body" => body.Transform,
            "collider on a child of the body" => part.Transform,
            "static collider" => wall.Transform,
            _ => holder.Transform,
        };
        target.Position += delta;
        // The ray from the moved thing's old place toward it now misses; from its new place it hits.
        Vector3 at = moved.Contains("static") ? new Vector3(0, 0, 3) : new Vector3(3, 0, 0);
        var hits = new RaycastHit[8];
        // The ray runs from 2 before p to 2 beyond it. A hit counts only if its collider sits on
        // the moved object or on a direct child of it, so when just the part moves, the body's own
        // ball still standing at the old place is not mistaken for it.
        bool Hits(Vector3 p) => hits.Take(Physics.Raycast(p - new Vector3(0, 0, 2), Vector3.UnitZ, hits, 4f)).Any(h => h.Collider!.Transform == target || h.Collider.Transform.Parent == target);
        Assert.False(Hits(at));
        Assert.True(Hits(at + delta));

        Run(1);
        Assert.True(Hits(at + delta));
        // With gravity off nothing else moves the body, so (3, 0, 0) plus the move of 2 along y
        // must survive the step. A step that wrote an old pose back to the transform would show
        // here.
        if (moved == "body") Approx.Near(new Vector3(3, 2, 0), body.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_ray_reports_every_collider_along_it_within_its_length_and_nothing_beside_it()
    {
        StaticBox("a", new Vector3(0, 0, 2));
        StaticBox("b", new Vector3(0, 0, 5));
        var ball = Ball(new Vector3(0, 0, 8), name: "c");
        var trigger = StaticBox("zone", new Vector3(0, 0, 11));
        trigger.IsTrigger = true;
        StaticBox("aside", new Vector3(3, 0, 5));
        StaticBox("behind", new Vector3(0, 0, -3));

        var hits = new RaycastHit[16];
        // The direction has length 2 on purpose. Distances must still come out in world units, so
        // box a, whose near face is at 1.5, may not be reported at 0.75.
        int n = Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), hits);
        // ToDictionary throws on a repeated key, so a collider reported twice fails here. The
        // names are sorted before comparing, which leaves the order of the hits open.
        var found = hits.Take(n).ToDictionary(h => h.Collider!.Name);
        Assert.Equal(["a", "b", "c", "zone"], found.Keys.Order().ToArray());
        Assert.Equal(1.5f, found["a"].Distance, 3);
        Assert.Equal(4.5f, found["b"].Distance, 3);
        Assert.Equal(7.5f, found["c"].Distance, 3);
        Approx.Near(new Vector3(0, 0, 1.5f), found["a"].Point, 1e-3f);
        Approx.Near(-Vector3.UnitZ, found["a"].Normal, 1e-3f);
        Assert.Same(ball, found["c"].RigidBody);

        // A length of 6 reaches a at 1.5 and b at 4.5 but stops short of the ball at 7.5. The next
        // query is long enough for all four and drops only the trigger.
        Assert.Equal(2, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, hits, 6f));
        Assert.Equal(3, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, hits, 100f, QueryTriggerInteraction.Ignore));
        // A zero direction points nowhere, and the answer has to be no hits.
        Assert.Equal(0, Physics.Raycast(Vector3.Zero, Vector3.Zero, hits));
    }

    [Fact]
    public void Hits_on_touching_tiles_come_in_the_order_the_tiles_were_made_whatever_the_broad_phase_does()
    {
        // Tiles made in a scattered order, with bodies moving over them so the tree is rebuilt
        // under the queries: a caller taking the first ground hit must get the same tile every run.
        int[] order = [5, 0, 10, 3, 14, 7, 1, 12, 9, 2, 15, 6, 11, 4, 13, 8];
        var made = new List<Collider>();
        // Tile k lands in column k % 4 and row k / 4, so tile 14 is centred at x = 2, z = 3. The
        // tiles are 1 wide and centred on whole numbers, so neighbours share edges at 0.5, 1.5 and
        // 2.5, and their tops lie at y = 0.
        foreach (int k in order) made.Add(StaticBox("tile" + k, new Vector3(k % 4, -0.5f, k / 4), 1f));
        for (int b = 0; b < 6; b++) Ball(new Vector3(0.3f + 0.5f * b, 1f + b, 1.2f + 0.3f * b), name: "ball" + b);
        var hits = new RaycastHit[32];
        var overlaps = new Collider[32];
        for (int step = 0; step < 90; step++)
        {
            Run(1);
            for (int k = 0; k < 9; k++)
            {
                // The nine probes stand over the inner corners where four tiles meet. At height
                // 0.2 a sphere of radius 0.4 already overlaps all four, so the cast finds them
                // tied at the start and distance alone cannot settle their order.
                var at = new Vector3(0.5f + k % 3, 0.2f, 0.5f + k / 3);
                AssertMadeOrder(made, hits.Take(Physics.SphereCast(at, 0.4f, -Vector3.UnitY, hits, 2f)).Select(h => h.Collider!));
                AssertMadeOrder(made, overlaps.Take(Physics.OverlapSphere(at - new Vector3(0, 0.5f, 0), 0.8f, overlaps)));
            }
        }
    }

    /// <summary>
    /// Drops the balls, then compares the tiles found with the same tiles sorted by their place in
    /// the made list. At least two tiles are required, because a list of one is in order whatever
    /// the query does.
    /// </summary>
    static void AssertMadeOrder(List<Collider> made, IEnumerable<Collider> found)
    {
        var tiles = found.Where(c => c.Name.StartsWith("tile", StringComparison.Ordinal)).ToList();
        Assert.True(tiles.Count > 1, "the query should meet several tiles");
        Assert.Equal(tiles.OrderBy(made.IndexOf).Select(c => c.Name), tiles.Select(c => c.Name));
    }

    [Theory]
    [InlineData(0.2f, 1)]  // the thin sphere passes beside b
    [InlineData(1.2f, 2)]  // the fat one clips it
    public void A_sphere_cast_finds_what_its_swept_volume_touches(float radius, int expected)
    {
        StaticBox("a", new Vector3(0, -3, 0));
        // The box spans x from 1 to 2, so a sphere travelling down x = 0 reaches it only if its
        // radius is more than 1.
        StaticBox("b", new Vector3(1.5f, -6, 0));
        // Its top is at y = -29.5, well past the cast length of 10, so it must not be counted for
        // either radius.
        StaticBox("far", new Vector3(0, -30, 0));
        var hits = new RaycastHit[8];
        int n = Physics.SphereCast(Vector3.Zero, radius, Vector3.UnitY * -1, hits, 10f);
        Assert.Equal(expected, n);
        var a = hits.Take(n).Single(h => h.Collider!.Name == "a");
        // The distance is how far the centre travels, not how far away the surface is. The top of
        // a is at -2.5, so radius 0.2 gives 2.3 and radius 1.2 gives 1.3, while the contact point
        // stays at -2.5 in both.
        Assert.Equal(2.5f - radius, a.Distance, 2);
        Approx.Near(new Vector3(0, -2.5f, 0), a.Point, 2e-2f);
        Approx.Near(Vector3.UnitY, a.Normal, 2e-2f);
    }

    [Fact]
    public void A_sphere_cast_that_starts_inside_a_collider_reports_it_at_distance_zero()
    {
        // With size 4 the box reaches from y = -2.5 up to 1.5, so even the centre of the sphere at
        // 0.2 starts inside it.
        StaticBox("ground", new Vector3(0, -0.5f, 0), 4f);
        var hits = new RaycastHit[4];
        int n = Physics.SphereCast(new Vector3(0, 0.2f, 0), 0.3f, -Vector3.UnitY, hits, 1f);
        Assert.Equal(1, n);
        Assert.Equal(0f, hits[0].Distance);
    }

    [Fact]
    public void An_overlap_reports_each_collider_touching_the_sphere_once()
    {
        StaticBox("inside", new Vector3(1, 0, 0));
        StaticBox("edge", new Vector3(0, 2.4f, 0)); // face at 1.9, within 2
        // The nearest corner is at (1.7, 1.7). Each coordinate is below 2, but the distance is
        // about 2.40, so a test on bounds alone would wrongly report this box.
        StaticBox("corner", new Vector3(2.2f, 2.2f, 0)); // AABBs overlap, the shapes do not
        StaticBox("away", new Vector3(0, 0, 5));
        var o = new SceneObject("two");
        o.Transform.Position = new Vector3(-1, 0, 0);
        o.AddComponent<SphereCollider>();
        // The body is added after the collider, and the collider must still name it as its
        // attached body.
        var rb = o.AddComponent<RigidBody>();
        var results = new Collider[8];
        int n = Physics.OverlapSphere(Vector3.Zero, 2f, results);
        Assert.Equal(["edge", "inside", "two"], results.Take(n).Select(c => c.Name).Order().ToArray());
        Assert.Same(rb, results.Take(n).Single(c => c.Name == "two").AttachedRigidBody);
    }

    /// <summary>
    /// Each name picks a case of the switch in Names, where "overlap" is the default. A new name
    /// added here without its own case would silently run the overlap again.
    /// </summary>
    public static TheoryData<string> IgnoringQueries => new() { "ray", "nearest ray", "sphere cast", "overlap" };

    [Theory]
    [MemberData(nameof(IgnoringQueries))]
    public void A_query_passes_through_the_bodies_it_is_told_to_ignore_and_keeps_the_order_of_the_rest(string query)
    {
        // Along +z: a two-collider body (child on the far side), a static box, another body, a second static box.
        var own = Ball(new Vector3(0, 0, 2), 0.4f, name: "own");
        var child = new SceneObject("own child");
        child.SetParent(own.SceneObject, false);
        // The offset is relative to the body at z = 2, which puts the child at z = 8, beyond the
        // other ball. Ignoring the body must therefore drop two colliders that have other things
        // between them.
        child.Transform.LocalPosition = new Vector3(0, 0, 6);
        child.AddComponent<SphereCollider>().Radius = 0.4f;
        StaticBox("wall", new Vector3(0, 0, 4), 0.5f);
        var other = Ball(new Vector3(0, 0, 6), 0.4f, name: "other");
        StaticBox("far wall", new Vector3(0, 0, 10), 0.5f);
        Physics.SyncTransforms();

        // Runs the query under test on the same scene with the given bodies ignored and returns
        // the collider names in the order reported, so that answers from different ignore lists
        // can be compared directly.
        string[] Names(RigidBody[] ignore)
        {
            switch (query)
            {
                case "ray":
                {
                    var hits = new RaycastHit[8];
                    int n = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, hits, 20f, ignoreBodies: ignore);
                    return hits.Take(n).Select(h => h.Collider!.Name).ToArray();
                }
                case "nearest ray":
                    return Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit nearest, 20f, ignoreBodies: ignore)
                        ? [nearest.Collider!.Name] : [];
                case "sphere cast":
                {
                    var hits = new RaycastHit[8];
                    int n = Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, hits, 20f, ignoreBodies: ignore);
                    return hits.Take(n).Select(h => h.Collider!.Name).ToArray();
                }
                default:
                {
                    var cols = new Collider[8];
                    // Centred at z = 5 with radius 6, the sphere covers z from -1 to 11 and so
                    // takes in all five colliders.
                    int n = Physics.OverlapSphere(new Vector3(0, 0, 5), 6f, cols, ignoreBodies: ignore);
                    return cols.Take(n).Select(c => c.Name).ToArray();
                }
            }
        }

        // An empty list ignores nothing, so this is the full answer the others are measured
        // against.
        string[] all = Names([]);
        string[] kept = Names([own]);
        // This query returns one collider at most, so it is checked by name: the ball at z = 2 is
        // nearest, and with its body ignored the wall at z = 4 takes its place.
        if (query == "nearest ray")
        {
            Assert.Equal(["own"], all);
            Assert.Equal(["wall"], kept);
            return;
        }
        Assert.Equal(["far wall", "other", "own", "own child", "wall"], all.Order().ToArray());
        // Both colliders of the ignored body go; the others stay, in the order the full query gave them.
        Assert.Equal(all.Where(n => n != "own" && n != "own child").ToArray(), kept);
        // With both bodies ignored only the two static boxes are left, still in the order of the
        // full query.
        Assert.Equal(all.Where(n => n.Contains("wall")).ToArray(), Names([other, own]));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1024)]
    public void Every_query_stops_at_the_size_of_its_buffer(int size)
    {
        // 1100 small boxes along the axis, all within reach of the three queries.
        for (int i = 0; i < 1100; i++) StaticBox($"b{i}", new Vector3(0, 0, 1 + i * 0.01f), 0.005f);
        var hits = new RaycastHit[size];
        var cols = new Collider[size];
        Assert.Equal(size, Physics.Raycast(new Vector3(0, 0, 0.5f), Vector3.UnitZ, hits));
        Assert.Equal(size, Physics.SphereCast(new Vector3(0, 0, 0.5f), 0.1f, Vector3.UnitZ, hits, 20f));
        Assert.Equal(size, Physics.OverlapSphere(new Vector3(0, 0, 6.5f), 6f, cols));
        // A collider written into two slots would bring the distinct count below the buffer size.
        Assert.Equal(size, hits.Select(h => h.Collider).Distinct().Count());
        Assert.Equal(size, cols.Distinct().Count());
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        for (int i = 0; i < 50; i++) StaticBox($"b{i}", new Vector3(i % 5, 0, 2 + i / 5));
        // The buffers and the ignore list are made before measuring starts, so that only what the
        // queries themselves allocate is counted.
        var hits = new RaycastHit[1024];
        var cols = new Collider[1024];
        var ignore = new[] { Ball(new Vector3(0, 0, 1), 0.2f) };
        // Called directly and never turned into a delegate, so capturing the arrays puts no
        // closure on the heap.
        void All()
        {
            Physics.Raycast(Vector3.Zero, Vector3.UnitZ, hits);
            Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, hits, 50f, ignoreBodies: ignore);
            Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, hits, 50f);
            Physics.OverlapSphere(new Vector3(2, 0, 5), 3f, cols);
        }
        // Warm up well past the JIT's tiering thresholds: after a single call the runtime's own
        // promotion work could still land inside the measured loop on a busy machine.
        for (int i = 0; i < 200; i++) All();
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) All();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<string> Moves => new() { "moved", "parent moved", "rotated", "scaled" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_static_collider_moved_through_its_transform_is_found_at_its_new_place(string how)
    {
        var holder = new SceneObject("holder");
        var wall = StaticBox("wall", Vector3.Zero);
        wall.SceneObject.SetParent(holder, false);
        wall.Size = new Vector3(4, 1, 0.2f); // wide along x, thin along z
        var hits = new RaycastHit[4];
        Vector3 probeOrigin, probeDir;
        switch (how)
        {
            case "moved":
                wall.Transform.Position = new Vector3(10, 0, 0);
                probeOrigin = new Vector3(10, 0, -5); probeDir = Vector3.UnitZ;
                break;
            case "parent moved":
                holder.Transform.Position = new Vector3(0, 7, 0);
                probeOrigin = new Vector3(0, 7, -5); probeDir = Vector3.UnitZ;
                break;
            case "rotated":
                wall.Transform.Rotation = EngineMath.Euler(0, 90, 0); // now wide along z
                // Turned, the wall covers z from -2 to 2. A ray along x at z = 1.8 meets it there,
                // but would miss the unturned wall, which is only 0.1 deep on each side of zero.
                probeOrigin = new Vector3(-5, 0, 1.8f); probeDir = Vector3.UnitX;
                break;
            default:
                wall.Transform.LocalScale = new Vector3(3, 1, 1); // 12 m wide
                // Scaling by 3 moves the end of the wall from x = 2 to x = 6, so x = 5.5 is
                // covered only if the new scale has been taken up.
                probeOrigin = new Vector3(5.5f, 0, -5); probeDir = Vector3.UnitZ;
                break;
        }
        // No step has run since the move, so the query has to see the new transform by itself.
        Assert.Equal(1, Physics.Raycast(probeOrigin, probeDir, hits));
        Assert.Same(wall, hits[0].Collider);
        // And the old place is empty (the scaled wall still covers it).
        Vector3 oldProbe = how == "rotated" ? new Vector3(1.8f, 0, -5) : new Vector3(0, 0, -5);
        if (how != "scaled") Assert.Equal(0, Physics.Raycast(oldProbe, Vector3.UnitZ, hits));
        // Still there after a step.
        Physics.Simulate(Step);
        Assert.Equal(1, Physics.Raycast(probeOrigin, probeDir, hits));
    }

    [Fact]
    public void A_falling_body_is_found_where_its_object_is_after_a_step()
    {
        Floor();
        var ball = Ball(new Vector3(0, 5, 0));
        Run(30);
        var hits = new RaycastHit[4];
        float y = ball.Transform.Position.Y;
        Assert.True(y < 5f);
        // The ray is level and aimed at the height the transform reports, so it passes through the
        // centre of the ball only if query and transform agree, and it cannot meet the floor.
        int n = Physics.Raycast(new Vector3(-3, y, 0), Vector3.UnitX, hits, 10f);
        Assert.Equal(1, n);
        Assert.Same(ball, hits[0].RigidBody);
    }

    // Straight down from y = 10: the caster's own ball, a roof, a trigger zone, a two-layer mesh
    // floor (its lower layer made first, so the nearer triangle is not the first one tried), a slab.
    static RigidBody StackBelow()
    {
        var own = Ball(new Vector3(0, 9, 0), 0.4f, name: "own");
        // From own downward the tops lie at y = 9.4, 8, 6.5, 4 and 0.5. A filter that rejects the
        // upper ones therefore has one clear next answer.
        StaticBox("roof", new Vector3(0, 7.5f, 0));
        StaticBox("zone", new Vector3(0, 6, 0)).IsTrigger = true;
        var floor = new SceneObject("floor");
        var mesh = new Mesh { Name = "layers" };
        mesh.SetVertices([new(-2, 3, -2), new(2, 3, -2), new(2, 3, 2), new(-2, 3, 2), new(-2, 4, -2), new(2, 4, -2), new(2, 4, 2), new(-2, 4, 2)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], 0);
        floor.AddComponent<MeshCollider>().SharedMesh = mesh;
        StaticBox("slab", new Vector3(0, 0, 0));
        return own;
    }

    [Theory]
    [InlineData("ray", "anything", QueryTriggerInteraction.Collide, "own")]
    [InlineData("ray", "anything but own", QueryTriggerInteraction.Collide, "roof")]
    [InlineData("ray", "zone or floor", QueryTriggerInteraction.Collide, "zone")]
    [InlineData("ray", "zone or floor", QueryTriggerInteraction.Ignore, "floor")]
    [InlineData("ray", "slab", QueryTriggerInteraction.Ignore, "slab")]
    [InlineData("ray", "nothing", QueryTriggerInteraction.Collide, null)]
    [InlineData("sphere", "anything", QueryTriggerInteraction.Collide, "own")]
    [InlineData("sphere", "zone or floor", QueryTriggerInteraction.Ignore, "floor")]
    [InlineData("sphere", "slab", QueryTriggerInteraction.Ignore, "slab")]
    [InlineData("sphere", "nothing", QueryTriggerInteraction.Collide, null)]
    [InlineData("sphere among", "anything", QueryTriggerInteraction.Collide, "own")]
    [InlineData("sphere among", "anything but own", QueryTriggerInteraction.Collide, "roof")]
    [InlineData("sphere among", "zone or floor", QueryTriggerInteraction.Collide, "zone")]
    [InlineData("sphere among", "zone or floor", QueryTriggerInteraction.Ignore, "floor")]
    [InlineData("sphere among", "slab", QueryTriggerInteraction.Ignore, "slab")]
    [InlineData("sphere among", "nothing", QueryTriggerInteraction.Collide, null)]
    public void A_first_hit_query_answers_what_the_full_query_walked_in_order_answers(string query, string accepted, QueryTriggerInteraction triggers, string? expected)
    {
        var own = StackBelow();
        // Any name not listed gives a filter that rejects everything, which is how the "nothing"
        // rows get their null answer.
        Func<Collider, bool> accept = accepted switch
        {
            "anything" => _ => true,
            "anything but own" => c => c.Name != "own",
            "zone or floor" => c => c.Name is "zone" or "floor",
            "slab" => c => c.Name == "slab",
            _ => _ => false,
        };
        // The offset keeps the ray off x = z, the diagonal shared by the two triangles of each
        // mesh layer, so it crosses one triangle per layer. It is about 0.36 from the axis and
        // still meets the ball of radius 0.4.
        var origin = new Vector3(0.3f, 10, 0.2f);
        var hits = new RaycastHit[16];
        RaycastHit first;
        int n = query == "ray"
            ? Physics.Raycast(origin, -Vector3.UnitY, hits, 20f, triggers)
            : Physics.SphereCast(origin, 0.25f, -Vector3.UnitY, hits, 20f, triggers);
        bool found = query switch
        {
            "ray" => Physics.RaycastFirst(origin, -Vector3.UnitY, accept, out first, 20f, triggers),
            "sphere" => Physics.SphereCastFirst(origin, 0.25f, -Vector3.UnitY, accept, out first, 20f, triggers),
            // Listed in reverse, so an answer that followed the list's order would show.
            _ => Physics.SphereCastFirst(Physics.Colliders.Where(accept).Reverse().ToList(), origin, 0.25f, -Vector3.UnitY, out first, 20f, triggers),
        };
        // The cast to a nullable makes FirstOrDefault give null when nothing is accepted, instead
        // of an empty hit that would look like an answer.
        RaycastHit? walked = hits.Take(n).Select(h => (RaycastHit?)h).FirstOrDefault(h => accept(h!.Value.Collider!));

        Assert.Equal(expected, found ? first.Collider!.Name : null);
        // Compares the hits themselves and not just the names, so the first-hit query has to agree
        // with the full one on more than which collider it met.
        Assert.Equal(walked, found ? first : null);
        // The mesh answers with its upper layer, though its lower one was tried first.
        if (expected == "floor") Assert.Equal(query == "ray" ? 6f : 5.75f, first.Distance, 3);

        // Left out as the full query leaves it out.
        Assert.NotEqual("own", Physics.RaycastFirst(origin, -Vector3.UnitY, accept, out first, 20f, triggers, [own]) ? first.Collider!.Name : null);
    }
}
