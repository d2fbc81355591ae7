/*
 * Runs the shipped content through the real loader: gimmicks are instantiated and simulated,
 * breakables are broken, box faces are compared for overlap, and levels are checked for the assets
 * they name. The theory data comes from scanning the content folder, so a new template is tested
 * without being listed here. The constructor attaches the log capture and sets Resources.Root, and
 * the tests then read errors from that capture, including those logged while loading.
 */
using Bumpfall.Game.Tests.Service;
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Content;

/// <summary>The shipped gimmick templates and levels load, wire up and run without errors.</summary>
public sealed class GimmickContentTests : GimmickWorld
{
    readonly LogCapture logs;

    public GimmickContentTests()
    {
        // After the base's reset, which drops every log listener.
        logs = new LogCapture();
        Resources.Root = ServiceFixture.FindContent();
    }

    public override void Dispose()
    {
        logs.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Turns files into resource paths: Gimmicks/Materials/CrateCut.json under the root becomes
    /// "Gimmicks/Materials/CrateCut". Backslashes are replaced because the callers filter on
    /// forward slashes. It is static and finds the content folder itself, since theory data is
    /// gathered without the constructor having run.
    /// </summary>
    static IEnumerable<string> TemplatesIn(string folder)
    {
        string root = ServiceFixture.FindContent();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(root, file).Replace('\\', '/');
            yield return path[..^".json".Length];
        }
    }

    public static TheoryData<string> GimmickTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var path in TemplatesIn("Gimmicks"))
        {
            // Materials load as Material, not as SceneObject, so they can't go through the gimmick
            // tests.
            if (!path.StartsWith("Gimmicks/Materials/", StringComparison.Ordinal)) data.Add(path);
        }
        return data;
    }

    public static TheoryData<string> LevelTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var path in TemplatesIn("Levels")) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(GimmickTemplates))]
    public void Every_gimmick_template_loads_and_runs_a_second_without_errors(string path)
    {
        var prototype = Resources.Load<SceneObject>(path);
        Assert.True(prototype != null, string.Join("\n", logs.Messages.Select(m => m.Message)));
        var floor = new SceneObject("floor");
        // The floor is 1 thick and centred at -3, so its top is at -2.5, below a gimmick placed at
        // the origin.
        floor.Transform.Position = new Vector3(0, -3f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        Scene.Instantiate(prototype!, Vector3.Zero, Quaternion.Identity);
        RunSeconds(1f);
        Assert.Empty(logs.Of(LogKind.Error));
        Assert.Empty(logs.Of(LogKind.Exception));
    }

    /// <summary>
    /// A missing clip loads as null without an error, so the run above would not reveal a misspelt
    /// name. This looks for the .wav file itself. A template without a SoundPlayer passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(GimmickTemplates))]
    public void Every_sound_a_gimmick_plays_is_a_shipped_clip(string path)
    {
        var prototype = Resources.Load<SceneObject>(path)!;
        string sounds = Path.Combine(ServiceFixture.FindContent(), "Sounds");
        foreach (var player in prototype.GetComponentsInChildren<SoundPlayer>(true))
        {
            Assert.NotEmpty(player.ClipNames);
            foreach (var clip in player.ClipNames) Assert.True(File.Exists(Path.Combine(sounds, clip + ".wav")), $"{path}: no clip '{clip}'");
        }
    }

    [Theory]
    [InlineData("Gimmicks/Crate", "Gimmicks/Materials/CrateCut")]
    [InlineData("Gimmicks/HealthBlock", "Gimmicks/Materials/HealthBlockCut")]
    public void Breaking_a_template_gives_fragments_with_its_cut_face_material_last(string path, string cut)
    {
        var o = Scene.Instantiate(Resources.Load<SceneObject>(path)!, Vector3.Zero, Quaternion.Identity);
        RunFrames(1);
        var breakable = o.GetComponent<Breakable>();
        var pellow = o.GetComponent<PellowBreakable>();
        // A template may carry either kind of breakable. If it had neither, the null here would
        // fail the test.
        if (breakable != null) breakable.Break(Vector3.UnitZ);
        else pellow!.Break(Vector3.Zero);
        // The break gets one frame to take effect; after it the object must be gone and its
        // fragments in the scene.
        RunFrames(1);
        Assert.False(o.Exists());
        var fragments = Scene.FindAll<RigidBody>();
        int count = 0;
        foreach (var f in fragments)
        {
            // The search covers every body in the scene, so fragments are picked out by name.
            if (f.Name != "Fragment") continue;
            count++;
            var materials = f.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Equal(2, materials.Length);
            // The cut material must be the very instance Resources hands out, not a copy, and must
            // sit in the last slot.
            Assert.Same(Resources.Load<Material>(cut), materials[^1]);
        }
        Assert.True(count >= 5, $"{path} broke into {count}");
    }

    public static TheoryData<string> DrawnTemplates()
    {
        var data = new TheoryData<string>();
        foreach (string folder in (string[])["Gimmicks", "Levels", "Arenas", "Fields"])
        {
            foreach (var path in TemplatesIn(folder))
            {
                if (!path.Contains("/Materials/", StringComparison.Ordinal)) data.Add(path);
            }
        }
        return data;
    }

    // Two boxes whose faces lie in one plane and face the same way flicker through each other as the
    // camera moves (a crate's band once covered its whole lid that way). Boxes turned off the axes
    // are left out: their faces seldom meet exactly. So are pairs on different loose bodies, which
    // part as soon as the physics runs.
    [Theory]
    [MemberData(nameof(DrawnTemplates))]
    public void No_two_boxes_of_a_template_draw_the_same_face(string path)
    {
        var root = Scene.Instantiate(Resources.Load<SceneObject>(path)!, Vector3.Zero, Quaternion.Identity);
        // Body is null for boxes with no rigid body and for those on a kinematic one. All of these
        // compare equal below and are checked against each other as fixed scenery.
        var boxes = new List<(string Name, RigidBody? Body, Vector3 Min, Vector3 Max)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The bounds are worked out for a unit cube, so other meshes are left out.
            if (r.GetComponent<MeshFilter>()?.SharedMesh is not { Name: "Cube" } || !AxisAligned(r.Transform.LocalToWorld, out var extents)) continue;
            var centre = r.Transform.Position;
            var body = r.GetComponentInParent<RigidBody>();
            boxes.Add((Describe(r.SceneObject), body is { IsKinematic: false } ? body : null, centre - extents, centre + extents));
        }
        var fights = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Passes pairs on the same loose body, or both fixed.
                if (a.Body != b.Body) continue;
                for (int axis = 0; axis < 3; axis++)
                {
                    // The two axes that span the face: for axis 1 (y) they are 2 (z) and 0 (x).
                    int u = (axis + 1) % 3, v = (axis + 2) % 3;
                    float overlap = MathF.Min(a.Max[u], b.Max[u]) - MathF.Max(a.Min[u], b.Min[u]);
                    float overlapV = MathF.Min(a.Max[v], b.Max[v]) - MathF.Max(a.Min[v], b.Min[v]);
                    // Faces must overlap by more than a sliver in both directions. Boxes that
                    // merely meet along an edge have an overlap near zero and don't count.
                    if (overlap <= 1e-3f || overlapV <= 1e-3f) continue;
                    // Max is compared with max and min with min, so only faces pointing the same
                    // way match. A box resting on another has its min at the other's max and is
                    // not reported.
                    if (MathF.Abs(a.Max[axis] - b.Max[axis]) < 1e-4f) fights.Add($"{a.Name} and {b.Name}: +{"xyz"[axis]} at {a.Max[axis]}");
                    if (MathF.Abs(a.Min[axis] - b.Min[axis]) < 1e-4f) fights.Add($"{a.Name} and {b.Name}: -{"xyz"[axis]} at {a.Min[axis]}");
                }
            }
        }
        Assert.True(fights.Count == 0, $"{path}: " + string.Join("; ", fights.Take(8)));
    }

    /// <summary>
    /// Adds the parent's name, since a box's own name may not be enough to find it in the template.
    /// </summary>
    static string Describe(SceneObject o)
    {
        var parent = o.Transform.Parent;
        return parent == null ? o.Name : parent.SceneObject.Name + "/" + o.Name;
    }

    // Half-sizes of a unit cube drawn through m, when m turns it only by quarter turns.
    static bool AxisAligned(Matrix4x4 m, out Vector3 extents)
    {
        extents = default;
        // Each row is where one of the cube's own axes ends up, and its length is the scale along
        // that axis.
        Vector3[] rows = [new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33)];
        foreach (var row in rows)
        {
            float length = row.Length();
            // A scale of zero has no direction to test, and dividing by its length would give NaN.
            if (length < 1e-6f) return false;
            var a = Vector3.Abs(row) / length;
            // After normalizing, one component has to be nearly 1. The limit of 0.9999 lets
            // through a tilt of up to about 0.8 degrees.
            if (MathF.Max(a.X, MathF.Max(a.Y, a.Z)) < 0.9999f) return false;
            // Summing the rows puts each size on the world axis it points along. A cube scaled (2,
            // 1, 4) and turned 90 degrees about y gives half-sizes (2, 0.5, 1).
            extents += Vector3.Abs(row) * 0.5f;
        }
        return true;
    }

    // A rim drawn exactly at its collider shares the arena top's plane (and the cut-out's walls), and the
    // two surfaces flicker through each other; a hair larger on every side, the rim always wins.
    [Fact]
    public void The_pool_rims_are_drawn_clear_of_their_colliders_on_every_side()
    {
        var pool = Resources.Load<SceneObject>("Gimmicks/WaterPool")!;
        int rims = 0;
        foreach (var box in pool.GetComponentsInChildren<BoxCollider>(true))
        {
            if (!box.SceneObject.Name.StartsWith("Rim", StringComparison.Ordinal)) continue;
            rims++;
            // The rim's first child is the drawn box; the collider sits on the rim object itself.
            var view = box.Transform.GetChild(0);
            Assert.NotNull(view.SceneObject.GetComponent<MeshRenderer>());
            // Both boxes are measured in the rim object's local space, so they can be compared
            // directly. This takes the view as an unrotated unit cube.
            var drawnMin = view.LocalPosition - view.LocalScale * 0.5f;
            var drawnMax = view.LocalPosition + view.LocalScale * 0.5f;
            var solidMin = box.Center - box.Size * 0.5f;
            var solidMax = box.Center + box.Size * 0.5f;
            for (int axis = 0; axis < 3; axis++)
            {
                Assert.True(solidMin[axis] - drawnMin[axis] >= 0.01f, $"{box.SceneObject.Name}: axis {axis} low side {drawnMin[axis]} vs {solidMin[axis]}");
                Assert.True(drawnMax[axis] - solidMax[axis] >= 0.01f, $"{box.SceneObject.Name}: axis {axis} high side {drawnMax[axis]} vs {solidMax[axis]}");
            }
        }
        // Without this count, renaming the rims would leave the loop with nothing to check and the
        // test would still pass.
        Assert.Equal(4, rims);
    }

    /// <summary>
    /// Reads the prototype without instantiating it, so these are the values as the template sets
    /// them. The SoundPlayer must be on the bomb's own object, not on a child.
    /// </summary>
    [Fact]
    public void The_bomb_plays_its_own_manual_sound_and_hides_its_flash_until_triggered()
    {
        var bomb = Resources.Load<SceneObject>("Gimmicks/Bomb")!.GetComponent<Bomb>()!;
        Assert.NotNull(bomb.SoundPlayer);
        Assert.True(bomb.SoundPlayer!.Manual);
        Assert.Same(bomb.SceneObject, bomb.SoundPlayer.SceneObject);
        Assert.False(bomb.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(bomb.ExplosionEffect);
    }

    [Fact]
    public void The_health_block_has_three_stages_and_only_breaks_through_its_health()
    {
        var o = Resources.Load<SceneObject>("Gimmicks/HealthBlock")!;
        var health = o.GetComponent<BreakableHealth>()!;
        Assert.Equal(3, health.DamageMaterials.Count);
        // Three entries are not enough: a material listed twice would make one stage look like
        // another.
        Assert.Equal(3, health.DamageMaterials.Distinct().Count());
        // Its own impact rule would break it on the first hit and skip the stages.
        Assert.True(o.GetComponent<PellowBreakable>()!.MinImpactForce > 1e6f);
    }

    /// <summary>
    /// A level refers to its enemies and field by name, so loading the level alone doesn't show
    /// that they exist. Each name is resolved under its folder here.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTemplates))]
    public void Every_level_loads_with_a_player_spawner_and_enemies_that_exist(string path)
    {
        var level = Resources.Load<Level>(path);
        Assert.NotNull(level);
        Assert.NotNull(level!.SceneObject.GetComponentInChildren<PlayerSpawner>(true));
        var spawners = level.SceneObject.GetComponentsInChildren<EnemySpawner>(true);
        Assert.NotEmpty(spawners);
        foreach (var s in spawners) Assert.NotNull(Resources.Load<Enemy>("Enemies/" + s.PrefabName));
        Assert.NotNull(Resources.Load<Field>("Fields/" + level.FieldPrefabName));
        // Checked last, so it also covers errors logged while the enemies and the field were
        // loading.
        Assert.Empty(logs.Of(LogKind.Error));
    }
}
