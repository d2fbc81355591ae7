/*
 * Exercises breaking a rigid body into mesh fragments, at three levels. Most tests call
 * GimmickUtilities.BreakObject directly and inspect the returned bodies for count, mass,
 * materials, placement and mesh volume. Others call the mesh splitter BreakMesh on its own, or go
 * through the Breakable component, which adds the throwing impulse. The last tests follow
 * fragments through the limits in Shard, where age and a global cap remove them. Scene removal is
 * checked after at least one frame has run, because a broken object is only deactivated at first.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class BreakObjectTests : GimmickWorld
{
    /// <summary>
    /// One instance serves the whole class, so tests can tell a copied material from a shared one
    /// by reference. The colour differs from the other two, which lets a copy be matched to its
    /// source.
    /// </summary>
    static readonly Material wood = new(MaterialShader.Lit, new Color(0.6f, 0.4f, 0.2f, 1f)) { Name = "wood" };
    static readonly Material paint = new(MaterialShader.Lit, Color.White) { Name = "paint" };
    static readonly Material inside = new(MaterialShader.Lit, new Color(0.9f, 0.8f, 0.6f, 1f)) { Name = "inside" };

    /// <summary>
    /// The upper bound is exclusive and the pair is ordered first: (8, 4) becomes 4 to 8 and yields
    /// 4 to 7 pieces. Equal bounds are widened by one, so (3, 3) yields exactly 3.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 5, 9)]
    [InlineData(3, 3, 3, 3)]
    [InlineData(8, 4, 4, 7)]
    [InlineData(2, 3, 2, 2)]
    public void A_break_makes_a_count_in_the_ordered_range_and_the_masses_add_up(int min, int max, int lowest, int highest)
    {
        // Collects the distinct counts over twelve seeds, to prove that the count is really drawn
        // and not pinned to one end of the range.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Seeding per round makes the drawn counts repeatable from run to run.
            GameRandom.InitState(seed);
            var crate = Crate(new Vector3(seed * 3, 1, 0), Primitives.Cube(), 6f, wood);
            var fragments = GimmickUtilities.BreakObject(crate, min, max, inside);
            Assert.InRange(fragments.Count, lowest, highest);
            seen.Add(fragments.Count);
            float sum = 0;
            foreach (var f in fragments)
            {
                Assert.Equal("Fragment", f.Name);
                // The mass is shared evenly whatever the size of a piece: 6 kg in 5 fragments
                // gives 1.2 kg each.
                Assert.Equal(6f / fragments.Count, f.Mass, 5);
                sum += f.Mass;
            }
            Assert.Equal(6f, sum, 4);
            // The crate is switched off within the call itself, so it cannot collide with its own
            // fragments, while its removal from the scene is only checked after a frame.
            Assert.False(crate.SceneObject.ActiveInHierarchy);
        }
        if (lowest != highest) Assert.True(seen.Count > 1, "the count never varied");
        RunFrames(1);
        Assert.Empty(Scene.FindAll<MeshFilter>().FindAll(m => m.Name == "crate"));
    }

    [Fact]
    public void Fragments_get_one_more_material_with_the_cut_faces_in_that_submesh_and_own_copies_of_the_rest()
    {
        var crate = Crate(new Vector3(0, 1, 0), TestMeshes.CubeWithTwoSubmeshes(), 2f, wood, paint);
        // With the exclusive upper bound, 4 to 5 always means four pieces, which keeps the
        // assertions below exact.
        var fragments = GimmickUtilities.BreakObject(crate, 4, 5, inside);

        Assert.Equal(4, fragments.Count);
        Material?[]? first = null;
        foreach (var f in fragments)
        {
            var materials = f.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Equal(3, materials.Length);
            // The outer materials are copies, equal in colour but not the same object, while the
            // cut-face material is passed through as the very instance given.
            Assert.NotSame(wood, materials[0]);
            Assert.Equal(wood.Color, materials[0]!.Color);
            Assert.Equal(paint.Color, materials[1]!.Color);
            Assert.Same(inside, materials[2]);
            if (first == null) first = materials;
            else Assert.Same(first[0], materials[0]); // one array of copies for the whole break

            var mesh = f.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.Equal(3, mesh.SubMeshCount);
            // Index 2 follows the two submeshes of the source, so the cut faces line up with the
            // appended third material.
            Assert.NotEmpty(mesh.GetIndicesSpan(2).ToArray());
            Assert.Same(mesh, f.GetComponent<MeshCollider>()!.SharedMesh);
            Assert.True(f.GetComponent<MeshCollider>()!.Convex);
            Assert.True(f.UseGravity);
        }
        double volume = 0;
        // Signed volumes only add up to the unit cube if each piece is closed by its cut faces and
        // no part is lost or counted twice.
        foreach (var f in fragments) volume += MeshChecks.SignedVolume(f.GetComponent<MeshFilter>()!.SharedMesh!);
        Assert.Equal(1.0, volume, 3);
    }

    [Fact]
    public void Fragments_start_where_the_object_was_under_its_parent()
    {
        var parent = new SceneObject("level");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var crate = Crate(Vector3.Zero, Primitives.Cube(), 1f, wood);
        crate.SceneObject.SetParent(parent);
        // Set after parenting, so this is relative to the parent: (10, 0, 0) plus (0, 2, 1) gives
        // the world position (10, 2, 1) expected below.
        crate.Transform.LocalPosition = new Vector3(0, 2, 1);
        crate.Transform.LocalScale = new Vector3(2, 1, 1);
        crate.Transform.Rotation = EngineMath.Euler(0, 30, 0);

        var fragments = GimmickUtilities.BreakObject(crate, 3, 3, inside);

        foreach (var f in fragments)
        {
            Assert.Same(parent.Transform, f.Transform.Parent);
            Assert.True(Vector3.Distance(new Vector3(10, 2, 1), f.Transform.Position) < 1e-4f);
            Assert.Equal(new Vector3(2, 1, 1), f.Transform.LocalScale);
            // A quaternion and its negative describe the same rotation, hence the absolute value
            // of the dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(EngineMath.Euler(0, 30, 0), f.Transform.Rotation)) > 0.9999f);
        }
    }

    [Fact]
    public void A_count_of_one_makes_a_plain_copy_with_the_full_mass()
    {
        var cube = Primitives.Cube();
        var crate = Crate(new Vector3(0, 1, 0), cube, 3f, wood);
        var fragments = GimmickUtilities.BreakObject(crate, 1, 1, inside);

        var f = Assert.Single(fragments);
        Assert.Equal(3f, f.Mass);
        // With nothing to cut, the source mesh itself is reused. The cut-face material is still
        // appended, which makes two materials with the crate's one.
        Assert.Same(cube, f.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(2, f.GetComponent<MeshRenderer>()!.MaterialCount);
        Assert.Null(f.GetComponent<Breakable>());
    }

    public static TheoryData<string> MissingParts => new() { "MeshFilter", "MeshRenderer", "MeshCollider" };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void An_object_missing_a_part_stays_unbroken(string missing)
    {
        var o = new SceneObject("crate");
        if (missing != "MeshFilter") o.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        if (missing != "MeshRenderer") o.AddComponent<MeshRenderer>().SharedMaterials = [wood];
        // The body is present in every case because it is the argument of the call; the other
        // three parts are left out one at a time.
        var rb = o.AddComponent<RigidBody>();
        if (missing != "MeshCollider") o.AddComponent<MeshCollider>().Convex = true;

        Assert.Empty(GimmickUtilities.BreakObject(rb, 5, 10, inside));
        // A frame passes before the check, so that a removal put off to the end of the frame would
        // show.
        RunFrames(1);
        Assert.True(o.Exists());
        Assert.Null(Scene.FindObject("Fragment"));
    }

    [Fact]
    public void An_object_with_an_empty_mesh_stays_unbroken()
    {
        // The mesh component is filled in here but the mesh has no vertices, a different case from
        // a missing part.
        var crate = Crate(new Vector3(0, 1, 0), new Mesh { Name = "empty" }, 1f, wood);
        Assert.Empty(GimmickUtilities.BreakObject(crate, 5, 10, inside));
        RunFrames(1);
        Assert.True(crate.SceneObject.Exists());
    }

    [Fact]
    public void Break_mesh_halves_breadth_first_so_eight_pieces_are_even_and_close_the_volume()
    {
        var sphere = TestMeshes.Exact(Primitives.Sphere(32, 17));
        double whole = MeshChecks.SignedVolume(sphere);
        // Eight pieces need three rounds, 1 to 2 to 4 to 8. Halving the newest piece over and over
        // would instead leave pieces near 1/128 of the whole, below the lower bound checked here.
        var pieces = GimmickUtilities.BreakMesh(sphere, Vector3.One, 8, 1);

        Assert.Equal(8, pieces.Length);
        double sum = 0;
        foreach (var p in pieces)
        {
            double v = MeshChecks.SignedVolume(p);
            // Three rounds of halving through the bounds' centre: no piece is a sliver or most of it.
            Assert.InRange(v, whole / 40, whole / 2);
            sum += v;
        }
        Assert.Equal(whole, sum, 3);
    }

    [Fact]
    public void Break_mesh_gives_up_on_a_piece_that_no_plane_can_split()
    {
        // Every vertex on one point: each cut puts it all behind the plane.
        var point = new Mesh { Name = "point" };
        point.SetVertices([Vector3.One, Vector3.One, Vector3.One]);
        point.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        point.SetUvs(new Vector2[3]);
        point.SetTangents([Vector4.UnitX, Vector4.UnitX, Vector4.UnitX]);
        point.SetTriangles([0, 1, 2], 0);
        // Must be in place before the call, since it is the break itself that logs the mesh it
        // gave up on.
        using var log = new LogCapture();

        var pieces = GimmickUtilities.BreakMesh(point, Vector3.One, 4, 1);

        // Four pieces were asked for, but the unsplittable one comes back alone and the loop ends.
        Assert.Single(pieces);
        Assert.Contains(log.Messages, m => m.Message.Contains("point"));
    }

    [Fact]
    public void Breakable_throws_every_fragment_along_the_hit_and_fragments_do_not_break_again()
    {
        var crate = Crate(new Vector3(0, 3, 0), Primitives.Cube(), 2f, wood);
        var breakable = crate.SceneObject.AddComponent<Breakable>();
        // The field is addressed by its name as text, so renaming it in Breakable breaks this test
        // at run time, not at compile time.
        Set(breakable, "cutFaceMaterial", inside);
        // Without gravity the velocity after a few steps comes from the impulse alone.
        Physics.Gravity = Vector3.Zero;

        breakable.Break(new Vector3(1, 0, 0));
        RunFrames(3);

        var fragments = Scene.FindAll<RigidBody>();
        // Breakable is left at its own range here, and the 5 to 9 pieces match a range of 5 to 10.
        // The broken crate's body is no longer among those found.
        Assert.InRange(fragments.Count, 5, 9);
        foreach (var f in fragments)
        {
            // An impulse of 1 N·s on a body of 2/n kg.
            Assert.Equal(fragments.Count / 2f, f.Velocity.X, 1);
            Assert.Null(f.GetComponent<Breakable>());
        }
    }

    [Fact]
    public void Breakable_without_a_rigid_body_does_nothing()
    {
        var o = new SceneObject("wall");
        o.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        var breakable = o.AddComponent<Breakable>();
        breakable.Break(Vector3.One);
        RunFrames(1);
        Assert.True(o.Exists());
    }

    [Fact]
    public void The_loading_warm_up_leaves_no_trace_in_the_scene_the_simulation_or_the_random_sequence()
    {
        var crate = Crate(new Vector3(0, 3, 0), Primitives.Cube(), 2f, wood);
        RunFrames(2);
        // Copied into a list so that later changes to the scene cannot alter the snapshot.
        var roots = Scene.Roots.ToList();
        Vector3 before = crate.Transform.Position;
        GameRandom.InitState(11);

        GimmickUtilities.BreakThrowawayCube();
        // Compared below with the first draw after seeding with 11 again. The two agree only if
        // the warm-up put the generator back as it found it.
        float drawn = GameRandom.Value;
        RunFrames(1);

        Assert.Equal(roots, Scene.Roots);
        Assert.Equal([crate], Physics.Bodies);
        Assert.Single(Scene.FindAll<RigidBody>(true));
        GameRandom.InitState(11);
        Assert.Equal(GameRandom.Value, drawn);
        Assert.True(crate.Transform.Position.Y < before.Y); // the world still steps as before
    }

    [Fact]
    public void Fragments_keep_their_material_fade_late_and_are_gone_after_their_life()
    {
        var fragments = GimmickUtilities.BreakObject(Crate(new Vector3(0, 1, 0), Primitives.Cube(), 2f, wood), 4, 5, inside);
        // Fetched while the fragments are alive, so alpha can be read at each later stage.
        var renderers = fragments.ConvertAll(f => f.GetComponent<MeshRenderer>()!);

        // Stops 0.1 s before the fade begins, where alpha must still be full.
        RunSeconds(Shard.LifeSeconds - Shard.FadeSeconds - 0.1f);
        Assert.All(renderers, r => Assert.Equal(1f, r.Alpha));
        RunSeconds(Shard.FadeSeconds * 0.5f);
        Assert.All(renderers, r =>
        {
            Assert.InRange(r.Alpha, 0.05f, 0.95f);
            // The fade goes through the renderer's alpha. The material colour has to stay put, as
            // the copies are shared by all fragments of one break.
            Assert.Equal(wood.Color, r.SharedMaterials[0]!.Color);
        });
        // About half the fade plus 0.1 s of life is left at this point, so 0.7 s is enough as long
        // as FadeSeconds stays below 1.2.
        RunSeconds(0.7f);
        Assert.All(fragments, f => Assert.False(f.SceneObject.Exists()));
        Assert.Equal(0, Shard.AliveCount);
    }

    [Fact]
    public void Breaking_many_crates_keeps_the_shard_count_bounded_by_removing_the_oldest()
    {
        var first = GimmickUtilities.BreakObject(Crate(new Vector3(0, 1, 0), Primitives.Cube(), 2f, wood), 4, 5, inside);
        var latest = new List<RigidBody>();
        // Each crate adds four shards. Even when the division rounds down, the total with the
        // first crate exceeds the cap by at least nine, so the first four must be gone.
        for (int i = 1; i <= Shard.MaxAlive / 4 + 2; i++)
        {
            latest = GimmickUtilities.BreakObject(Crate(new Vector3(i * 3, 1, 0), Primitives.Cube(), 2f, wood), 4, 5, inside);
        }
        RunFrames(1);
        Assert.Equal(Shard.MaxAlive, Shard.AliveCount);
        Assert.All(first, f => Assert.False(f.SceneObject.Exists()));
        Assert.All(latest, f => Assert.True(f.SceneObject.Exists()));
    }
}
