/*
 * Checks what Scene.Instantiate copies, shares, places and calls. The constructor writes three
 * JSON resources through a fresh ContentFixture, and Prototype loads the Bomb template, which the
 * tests either instantiate directly or use to get a live object that is then copied again. Source
 * and copy are compared by reference where identity matters and by value elsewhere. Engine calls
 * are read from the static list Fuse.Calls, so it has to be emptied before each step whose calls
 * are compared.
 */
namespace Bumpfall.Engine.Tests.Content;

public sealed class InstantiateTests : IDisposable
{
    readonly ContentFixture content = new();

    public InstantiateTests()
    {
        // The list is static and outlives a test, so entries left by an earlier one would break
        // the exact comparisons below.
        Fuse.Calls.Clear();
        content.Write("Tables/Tuning", "{ '$type': 'FuseTuning', 'gain': 7 }");
        content.Write("Parts/Spark", "{ 'components': [ { 'type': 'FuseBeeper', 'clip': 'spark' } ] }");
        // A '#' reference is a path from this file's root: '#' alone is Bomb itself and '#Sound'
        // is its child. The type of the field decides what is taken there, so '#Sound' yields a
        // Transform for spark but a FuseBeeper for range.beeper; ':FuseBeeper' spells the
        // component out.
        content.Write("Bomb", """
            { 'name': 'Bomb', 'position': [1, 0, 0], 'scale': [1, 2, 1],
              'components': [
                { 'type': 'Fuse', 'delay': 4, 'mode': 'Dive', 'beeper': '#Sound:FuseBeeper', 'spark': '#Sound',
                  'target': '#', 'mesh': 'primitive:sphere', 'table': 'Tables/Tuning', 'prefab': null,
                  'tuning': { 'gain': 2, 'tags': ['a'] }, 'range': { 'min': 1, 'max': 2, 'beeper': '#Sound' },
                  'counts': [1, 2], 'beepers': ['#Sound', '#Spark'], 'prefabObject': 'Parts/Spark' } ],
              'children': [
                { 'name': 'Sound', 'position': [0, 0.5, 0], 'components': [ { 'type': 'FuseBeeper', 'clip': 'bomb' } ] },
                { 'name': 'Off', 'active': false, 'components': [ { 'type': 'Fuse' } ] },
                { 'template': 'Parts/Spark', 'name': 'Spark' } ] }
            """);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// A failed load gives null, so the collected content errors go into the exception; otherwise a
    /// typo in the JSON above would show up only as a null reference.
    /// </summary>
    SceneObject Prototype() => Resources.Load<SceneObject>("Bomb") ?? throw new InvalidOperationException(string.Join("\n", content.Errors));

    [Fact]
    public void A_copy_is_deep_remaps_internal_references_and_shares_assets()
    {
        var prototype = Prototype();
        var original = prototype.GetComponent<Fuse>()!;

        var copy = Scene.Instantiate(prototype);
        var fuse = copy.GetComponent<Fuse>()!;
        var sound = copy.Transform.Find("Sound")!;

        Assert.True(copy.IsInScene);
        Assert.Contains(copy, Scene.Roots);
        Assert.Equal(["Sound", "Off", "Spark"], Names(copy));
        Assert.False(copy.Transform.Find("Off")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.5f, 0), sound.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 1), copy.Transform.LocalScale);
        Assert.NotSame(original, fuse);
        Assert.Equal(4f, fuse.Delay);
        Assert.Equal(FuseMode.Dive, fuse.mode);

        // References into the copied tree point at the copies.
        Assert.Same(sound.SceneObject.GetComponent<FuseBeeper>(), fuse.beeper);
        Assert.Same(sound, fuse.spark);
        Assert.Same(copy, fuse.target);
        Assert.Same(sound.SceneObject.GetComponent<FuseBeeper>(), fuse.range.beeper);
        // The Spark child was itself built from Parts/Spark, yet it belongs to the copied tree, so
        // the reference follows the copy. prefabObject names the same template by path and is
        // therefore expected to stay on the shared prototype.
        Assert.Same(copy.Transform.Find("Spark")!.SceneObject.GetComponent<FuseBeeper>(), fuse.beepers[1]);
        Assert.Equal("spark", fuse.beepers[1].Clip);

        // Assets are shared; a reference to a template outside the tree stays.
        Assert.Same(original.mesh, fuse.mesh);
        Assert.Same(original.table, fuse.table);
        Assert.Same(Resources.Load<SceneObject>("Parts/Spark"), fuse.prefabObject);

        // Records, arrays and lists held by value are copies.
        Assert.NotSame(original.tuning, fuse.tuning);
        Assert.Equal(2f, fuse.tuning.gain);
        Assert.NotSame(original.tuning.tags, fuse.tuning.tags);
        Assert.Equal(["a"], fuse.tuning.tags);
        Assert.NotSame(original.counts, fuse.counts);
        Assert.NotSame(original.beepers, fuse.beepers);

        // The prototype is untouched and still outside the scene.
        fuse.tuning.tags.Add("b");
        // Writing through the copy shows up any sharing the reference checks missed: the original
        // must still read ["a"] and 1 afterwards.
        fuse.counts[0] = 9;
        Assert.Equal(["a"], original.tuning.tags);
        Assert.Equal(1, original.counts[0]);
        Assert.False(prototype.IsInScene);
        Assert.Same(prototype.Transform.Find("Sound")!.SceneObject.GetComponent<FuseBeeper>(), original.beeper);
    }

    /// <summary>
    /// Lists the direct children in sibling order, so comparing the result checks their order as
    /// well as their names.
    /// </summary>
    static string[] Names(SceneObject o)
    {
        var names = new string[o.Transform.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = o.Transform.GetChild(i).SceneObject.Name;
        return names;
    }

    [Fact]
    public void Engine_calls_run_once_the_whole_copy_is_built_and_only_for_what_lands_active()
    {
        var prototype = Prototype();

        var copy = Scene.Instantiate(prototype);

        // Awake already sees the references and children; all awakes come before any enable;
        // the inactive child's component gets nothing.
        Assert.Equal(["awake Bomb beeper=Sound children=3 scene=True", "enable Bomb"], Fuse.Calls);

        Fuse.Calls.Clear();
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        // Being in the scene is not enough to be woken: under an inactive parent the calls are
        // held back, and they arrive in the same order once the parent is switched on.
        var second = Scene.Instantiate(prototype, hidden.Transform);
        Assert.Empty(Fuse.Calls);
        Assert.True(second.IsInScene);
        hidden.SetActive(true);
        Assert.Equal(["awake Bomb beeper=Sound children=3 scene=True", "enable Bomb"], Fuse.Calls);

        Fuse.Calls.Clear();
        // A detached parent is outside the scene, so what is placed under it stays outside too and
        // gets no calls, although the copy itself is active.
        var detached = SceneObject.CreateDetached("Shelf");
        var stored = Scene.Instantiate(prototype, detached.Transform);
        Assert.Empty(Fuse.Calls);
        Assert.False(stored.IsInScene);
        Assert.DoesNotContain(stored, Scene.Roots);
        Assert.NotNull(copy);
    }

    [Fact]
    public void A_live_object_copies_its_current_serialised_state_but_not_run_time_scratch()
    {
        // Passing a component copies the whole object it sits on and returns the matching
        // component of the copy, which is why Sound can be found through copy.Transform further
        // down.
        var live = Scene.Instantiate(Prototype().GetComponent<Fuse>()!);
        live.runtimeCounter = 12;
        live.scratch = 5;
        live.tuning.gain = 8;
        var outside = new SceneObject("Outside");
        live.target = outside;
        live.tuning.next = live.tuning; // a record graph with a loop is copied as a loop

        var copy = Scene.Instantiate(live);

        Assert.NotSame(live, copy);
        Assert.Equal(12, copy.runtimeCounter);
        // scratch was set to 5 on the live object but comes out as 0, while runtimeCounter keeps
        // its 12: only serialised fields carry over.
        Assert.Equal(0, copy.scratch);
        Assert.Equal(8f, copy.tuning.gain);
        Assert.Same(outside, copy.target); // outside the copied tree: kept
        Assert.NotSame(live.tuning, copy.tuning);
        Assert.Same(copy.tuning, copy.tuning.next);
        Assert.Same(copy.Transform.Find("Sound")!.SceneObject.GetComponent<FuseBeeper>(), copy.beeper);
    }

    [Fact]
    public void Value_fields_are_copied_bit_for_bit_base_class_private_ones_too()
    {
        var live = Scene.Instantiate(Prototype().GetComponent<Fuse>()!);
        // Chosen to expose a lossy copy: -0 loses its sign and float.Epsilon becomes zero when a
        // value is rounded or recomputed on the way.
        live.offset = new Vector3(1.5f, -0f, float.Epsilon);
        live.size = new Vector2(float.MaxValue, -3f);
        live.plane = new Vector4(0.1f, 0.2f, 0.3f, float.NaN);
        live.turn = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 1.1f);
        live.tint = new Color(0.25f, 0.5f, 0.75f, 0.125f);
        live.maybe = -2.5f;
        live.big = long.MinValue;
        live.precise = Math.PI;
        live.range.min = 3f;

        var copy = Scene.Instantiate(live);

        Assert.Equal(live.offset, copy.offset);
        // -0 equals 0 in the vector comparison above, so the sign needs its own check.
        Assert.True(float.IsNegative(copy.offset.Y));
        Assert.Equal(live.size, copy.size);
        Assert.True(float.IsNaN(copy.plane.W));
        Assert.Equal(live.turn, copy.turn);
        Assert.Equal(live.tint, copy.tint);
        Assert.Equal(-2.5f, copy.maybe);
        Assert.Equal(long.MinValue, copy.big);
        Assert.Equal(Math.PI, copy.precise);
        Assert.Equal(3f, copy.range.min);
        Assert.Same(copy.Transform.Find("Sound")!.SceneObject.GetComponent<FuseBeeper>(), copy.range.beeper);

        var timed = new SceneObject("Timed").AddComponent<TimedFuse>();
        timed.Drift = new Vector3(4f, 5f, 6f);
        timed.Armed = true;
        timed.seconds = 0.1;
        timed.window.max = 9f;
        var timedCopy = Scene.Instantiate(timed);
        Assert.NotSame(timed, timedCopy);
        Assert.Equal(new Vector3(4f, 5f, 6f), timedCopy.Drift);
        Assert.True(timedCopy.Armed);
        Assert.Equal(0.1, timedCopy.seconds);
        Assert.Equal(9f, timedCopy.window.max);
    }

    /// <summary>
    /// Each row gives the expected local and world position. For "local kept", (1, 0, 0) scaled by
    /// 2 and turned is (0, 0, -2), plus the parent's (10, 0, 0) makes (10, 0, -2). For "world
    /// kept", (1, 0, 0) is (-9, 0, 0) from the parent; undoing the turn and the scale gives (0, 0,
    /// -4.5). For "at position", the offset (-3, 0, 3) becomes (-1.5, 0, -1.5) in the same way.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Placements => new()
    {
        // The original is at local (1, 0, 0) with scale (1, 2, 1); the parent is at (10, 0, 0),
        // turned 90° about y (so its +x points to world −z) with scale 2.
        { "no parent", new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        { "local kept", new Vector3(1, 0, 0), new Vector3(10, 0, -2) },
        { "world kept", new Vector3(0, 0, -4.5f), new Vector3(1, 0, 0) },
        { "at position", new Vector3(-1.5f, 0, -1.5f), new Vector3(7, 0, 3) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_under_a_parent(string how, Vector3 expectedLocal, Vector3 expectedWorld)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = EngineMath.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var copy = how switch
        {
            "no parent" => Scene.Instantiate(Prototype()),
            "local kept" => Scene.Instantiate(Prototype(), parent.Transform),
            "world kept" => Scene.Instantiate(Prototype(), parent.Transform, keepWorldPlacement: true),
            _ => Scene.Instantiate(Prototype(), new Vector3(7, 0, 3), EngineMath.Euler(0, 45, 0), parent.Transform),
        };

        Assert.True(Vector3.Distance(expectedLocal, copy.Transform.LocalPosition) < 1e-4f, $"{how}: local {copy.Transform.LocalPosition}");
        Assert.True(Vector3.Distance(expectedWorld, copy.Transform.Position) < 1e-4f, $"{how}: world {copy.Transform.Position}");
        if (how == "at position") Assert.True(EngineMath.Angle(EngineMath.Euler(0, 45, 0), copy.Transform.Rotation) < 0.01f);
        // The parent doubles everything, so keeping a world scale of (1, 2, 1) means the local
        // scale has to be halved to (0.5, 1, 0.5).
        if (how == "world kept") Assert.True(Vector3.Distance(new Vector3(1, 2, 1), copy.Transform.LossyScale) < 1e-4f);
        if (how == "local kept") Assert.Equal(new Vector3(1, 2, 1), copy.Transform.LocalScale);
        Assert.Equal(how == "no parent" ? null : parent, copy.Parent);
    }

    [Fact]
    public void A_copy_of_a_live_child_without_a_parent_keeps_its_world_placement()
    {
        var holder = new SceneObject("Holder");
        holder.Transform.LocalPosition = new Vector3(0, 5, 0);
        var child = Scene.Instantiate(Prototype(), holder.Transform);

        var copy = Scene.Instantiate(child);

        Assert.Null(copy.Parent);
        // The local (1, 0, 0) plus the holder's (0, 5, 0). Copying the local placement alone would
        // drop the new root to (1, 0, 0).
        Assert.Equal(new Vector3(1, 5, 0), copy.Transform.Position);
    }
}
