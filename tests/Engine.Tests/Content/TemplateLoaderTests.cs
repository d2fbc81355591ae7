/*
 * Checks how Resources.Load turns JSON files into template prototypes and shared asset records.
 * Tests write files through a ContentFixture, load them by path without the extension, and inspect
 * either the built objects or the errors and warnings the fixture collected. A bad file gives null
 * plus a message naming the file and the place inside it, so most failure tests check both. Later
 * tests cover which types content may name, which files a path may reach, and how run-time faults
 * are traced back to a template.
 */
namespace Bumpfall.Engine.Tests.Content;

public sealed class TemplateLoaderTests : IDisposable
{
    readonly ContentFixture content = new();

    /// <summary>
    /// Fuse.Calls is static, so it is emptied here for the test that expects loading to make no
    /// engine calls at all.
    /// </summary>
    public TemplateLoaderTests() => Fuse.Calls.Clear();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The nested template that many tests place. It leaves out the delay, so its Fuse keeps the
    /// default of 3, and a single number for scale means the same factor on all three axes. Its
    /// references start at Spark, so '#Tip' has to keep meaning its own child wherever the template
    /// is nested.
    /// </summary>
    void WriteSpark() => content.Write("Parts/Spark", """
        { 'name': 'Spark', 'scale': 2,
          'components': [ { 'type': 'Fuse', 'beeper': '#Tip:FuseBeeper', 'spark': '#Tip' } ],
          'children': [ { 'name': 'Tip', 'position': [0, 0.25, 0],
                          'components': [ { 'type': 'FuseBeeper', 'clip': 'tick' } ] } ] }
        """);

    [Fact]
    public void A_template_builds_a_detached_prototype_with_placement_and_references_into_nested_templates()
    {
        WriteSpark();
        // The references sit in front of the children they name, so they can be resolved only
        // after the whole tree is built. '#Spark2/Tip' reaches into the nested template, using the
        // name given to it here instead of its own name Spark.
        content.Write("Bombs/Bomb", """
            { 'name': 'Bomb', 'position': [1, 2, 3], 'rotation': [0, 90, 0],
              'components': [
                { 'type': 'Fuse', 'delay': 5, 'beeper': '#Sound:FuseBeeper', 'target': '#',
                  'spark': '#Spark2/Tip', 'beepers': ['#Sound', '#Spark2/Tip:FuseBeeper'] } ],
              'children': [
                { 'name': 'Sound', 'active': false, 'position': [0, 0.5, 0],
                  'components': [ { 'type': 'FuseBeeper', 'clip': 'bomb', 'manual': true, 'enabled': false } ] },
                { 'template': 'Parts/Spark', 'name': 'Spark2', 'position': [0, 1, 0], 'rotation': [90, 0, 0] } ] }
            """);

        var bomb = Resources.Load<SceneObject>("Bombs/Bomb");

        Assert.Empty(content.Errors);
        Assert.NotNull(bomb);
        Assert.False(bomb.IsInScene);
        Assert.Empty(Fuse.Calls); // prototypes never get engine calls
        Assert.Equal(new Vector3(1, 2, 3), bomb.Transform.LocalPosition);
        Assert.True(EngineMath.Angle(EngineMath.Euler(0, 90, 0), bomb.Transform.LocalRotation) < 0.01f);

        var fuse = bomb.GetComponent<Fuse>()!;
        var sound = bomb.Transform.Find("Sound")!.SceneObject;
        var spark = bomb.Transform.Find("Spark2")!;
        var tip = spark.Find("Tip")!;
        Assert.Equal(5f, fuse.Delay);
        Assert.Same(sound.GetComponent<FuseBeeper>(), fuse.beeper);
        Assert.Same(bomb, fuse.target);
        Assert.Same(tip, fuse.spark);
        // '#Sound' names no component, so the array's element type picks the FuseBeeper; the
        // second entry spells it out and leads to the same kind of result.
        Assert.Equal([sound.GetComponent<FuseBeeper>()!, tip.SceneObject.GetComponent<FuseBeeper>()!], fuse.beepers);
        Assert.False(sound.ActiveSelf);
        Assert.False(sound.GetComponent<FuseBeeper>()!.Enabled);
        Assert.True(sound.GetComponent<FuseBeeper>()!.manual);

        // The nested template keeps its own placement, overridden where the parent says so.
        Assert.Equal(new Vector3(0, 1, 0), spark.LocalPosition);
        // This file sets no scale for Spark2, so the nested template's 2 stays, while position and
        // rotation come from this file.
        Assert.Equal(new Vector3(2, 2, 2), spark.LocalScale);
        Assert.True(EngineMath.Angle(EngineMath.Euler(90, 0, 0), spark.LocalRotation) < 0.01f);
        // Its internal references point at its copy inside this tree, not at the Spark prototype.
        var sparkFuse = spark.SceneObject.GetComponent<Fuse>()!;
        Assert.Same(tip.SceneObject.GetComponent<FuseBeeper>(), sparkFuse.beeper);
        Assert.Same(tip, sparkFuse.spark);
        Assert.NotSame(Resources.Load<SceneObject>("Parts/Spark"), spark.SceneObject);

        // A component type asks for the root's component of the one cached prototype.
        Assert.Same(fuse, Resources.Load<Fuse>("Bombs/Bomb"));
        // Transform can be asked for in the same way as any component and comes from the same
        // cached tree.
        Assert.Same(bomb.Transform, Resources.Load<Transform>("Bombs/Bomb"));
    }

    /// <summary>
    /// Each row is a piece of JSON placed inside a Fuse component, with a check on the result.
    /// Three numbers for a rotation are angles in degrees and four are a quaternion. '#FF800040' is
    /// read as red, green, blue, alpha: 255, 128, 0 and 64, each over 255. 9007199254740993 is 2^53
    /// + 1, which a double cannot hold, so it comes out right only if it is read as an integer.
    /// </summary>
    public static TheoryData<string, Action<Fuse>> Values => new()
    {
        { "'mode': 'Dive'", f => Assert.Equal(FuseMode.Dive, f.mode) },
        { "'mode': 1", f => Assert.Equal(FuseMode.Sprint, f.mode) },
        { "'offset': [1, -2, 3.5]", f => Assert.Equal(new Vector3(1, -2, 3.5f), f.offset) },
        { "'size': [4, 5], 'plane': [1, 2, 3, 4]", f => { Assert.Equal(new Vector2(4, 5), f.size); Assert.Equal(new Vector4(1, 2, 3, 4), f.plane); } },
        { "'turn': [0, 0, 90]", f => Assert.True(EngineMath.Angle(EngineMath.Euler(0, 0, 90), f.turn) < 0.01f) },
        { "'turn': [0, 0.7071068, 0, 0.7071068]", f => Assert.True(EngineMath.Angle(EngineMath.Euler(0, 90, 0), f.turn) < 0.01f) },
        { "'tint': '#FF800040'", f => Assert.Equal(new Color(1, 128 / 255f, 0, 64 / 255f), f.tint) },
        { "'tint': [0.5, 0.25, 1]", f => Assert.Equal(new Color(0.5f, 0.25f, 1, 1), f.tint) },
        { "'counts': [3, 1, 2]", f => Assert.Equal([3, 1, 2], f.counts) },
        { "'maybe': null", f => Assert.Null(f.maybe) },
        { "'maybe': 2.5", f => Assert.Equal(2.5f, f.maybe) },
        { "'big': 9007199254740993, 'precise': 0.1", f => { Assert.Equal(9007199254740993L, f.big); Assert.Equal(0.1, f.precise); } },
        { "'tuning': { 'gain': 2, 'tags': ['a', 'b'], 'next': { 'steps': 9 } }",
            f => { Assert.Equal(2f, f.tuning.gain); Assert.Equal(3, f.tuning.steps); Assert.Equal(["a", "b"], f.tuning.tags); Assert.Equal(9, f.tuning.next!.steps); } },
        { "'range': { 'min': -1, 'max': 4, 'beeper': '#Child' }",
            f => { Assert.Equal(-1f, f.range.min); Assert.Equal(4f, f.range.max); Assert.Same(f.Transform.Find("Child")!.SceneObject.GetComponent<FuseBeeper>(), f.range.beeper); } },
        { "'mesh': 'primitive:cube'", f => Assert.Equal(24, f.mesh!.VertexCount) },
        { "'table': 'Tables/Tuning'", f => { Assert.Equal(7f, f.table!.gain); Assert.Same(Resources.Load<FuseTuning>("Tables/Tuning"), f.table); } },
        { "'prefab': 'Parts/Spark', 'prefabObject': 'Parts/Spark'",
            f => { Assert.Same(Resources.Load<Fuse>("Parts/Spark"), f.prefab); Assert.Same(Resources.Load<SceneObject>("Parts/Spark"), f.prefabObject); } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Field_values_of_every_kind_are_read(string fields, Action<Fuse> check)
    {
        WriteSpark();
        content.Write("Tables/Tuning", "{ '$type': 'FuseTuning', 'gain': 7, 'next': 'Tables/Next' }");
        content.Write("Tables/Next", "{ '$type': 'FuseTuning', 'steps': 1 }");
        // The child with a FuseBeeper is there for the row that refers to '#Child'. It is written
        // for all rows, as are Spark and the two tables, so a row needs no setup of its own.
        content.Write("T", "{ 'components': [ { 'type': 'Fuse', " + fields + " } ], 'children': [ { 'name': 'Child', 'components': [ { 'type': 'FuseBeeper' } ] } ] }");

        var fuse = Resources.Load<Fuse>("T");

        // Checked before the row's own assertion, so a field that was rejected is reported as such
        // and not as a wrong value.
        Assert.Empty(content.Errors);
        Assert.NotNull(fuse);
        Assert.Equal("T", fuse.Name); // an unnamed root takes the file's name
        check(fuse);
    }

    [Fact]
    public void An_asset_record_is_one_shared_instance_whatever_type_it_is_asked_as()
    {
        // Here 'next' is a path, so the field gets the shared record from that file. An object in
        // the same position would be read as a record held by value.
        content.Write("Tables/Tuning", "{ '$type': 'FuseTuning', 'gain': 7, 'tags': ['x'], 'next': 'Tables/Next' }");
        content.Write("Tables/Next", "{ '$type': 'FuseTuning', 'steps': 1 }");

        var table = Resources.Load<FuseTuning>("Tables/Tuning");

        Assert.NotNull(table);
        Assert.Equal(7f, table.gain);
        Assert.Equal(["x"], table.tags);
        Assert.Same(Resources.Load<FuseTuning>("Tables/Next"), table.next);
        Assert.Same(table, Resources.Load<object>("Tables/Tuning"));
        // The file is valid but is not a template, so asking for a SceneObject gives null and an
        // error naming the file, even though the record is already loaded.
        Assert.Null(Resources.Load<SceneObject>("Tables/Tuning"));
        Assert.Contains(content.Errors, e => e.StartsWith("content/Tables/Tuning.json:", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_unused_assets_keeps_what_was_asked_for_since_the_last_unload_and_drops_the_rest()
    {
        content.Write("Tables/Kept", "{ '$type': 'FuseTuning', 'gain': 1 }");
        content.Write("Tables/Dropped", "{ '$type': 'FuseTuning', 'gain': 2 }");
        var kept = Resources.Load<FuseTuning>("Tables/Kept");
        var dropped = Resources.Load<FuseTuning>("Tables/Dropped");
        // Both were just loaded: the first unload after a load keeps them.
        _ = Resources.UnloadUnusedAssets();
        // This load does more than compare: it marks Kept as asked for since the unload above.
        // Tables/Dropped is left alone on purpose, and that is the only difference between the
        // two.
        Assert.Same(kept, Resources.Load<FuseTuning>("Tables/Kept"));

        _ = Resources.UnloadUnusedAssets();

        Assert.Same(kept, Resources.Load<FuseTuning>("Tables/Kept"));
        var reread = Resources.Load<FuseTuning>("Tables/Dropped");
        Assert.NotNull(reread);
        // A new instance proves the file was read again. Code still holding the old record keeps a
        // separate object from then on.
        Assert.NotSame(dropped, reread);
    }

    public static TheoryData<string, string, string[]> Faults => new()
    {
        { "unknown type", "{ 'children': [ {}, { 'components': [ { 'type': 'NoSuchThing' } ] } ] }",
            ["children[1].components[0].type", "unknown type 'NoSuchThing'"] },
        { "not a component", "{ 'components': [ { 'type': 'FuseTuning' } ] }", ["components[0].type", "not a component"] },
        { "unknown field", "{ 'children': [ {}, { 'components': [ { 'type': 'Fuse', 'radius': 1 } ] } ] }",
            ["children[1].components[0].radius", "unknown field 'radius' on Fuse (its fields: delay, mode, beeper,"] },
        { "unknown object key", "{ 'children': [ { 'positon': [0, 0, 0] } ] }", ["children[0].positon", "unknown key"] },
        { "wrong value kind", "{ 'components': [ { 'type': 'Fuse', 'delay': 'soon' } ] }", ["components[0].delay", "expected a number"] },
        { "wrong vector length", "{ 'position': [1, 2] }", ["position", "3 numbers"] },
        { "not a member", "{ 'components': [ { 'type': 'Fuse', 'mode': 'Fly' } ] }", ["components[0].mode", "'Fly' is not a member of FuseMode"] },
        { "whole number expected", "{ 'components': [ { 'type': 'Fuse', 'counts': [1, 2.5] } ] }", ["components[0].counts[1]", "whole number"] },
        { "no such object", "{ 'components': [ { 'type': 'Fuse', 'beeper': '#Nope:FuseBeeper' } ] }", ["components[0].beeper", "broken reference '#Nope:FuseBeeper'"] },
        { "no such component", "{ 'components': [ { 'type': 'Fuse', 'beeper': '#' } ] }", ["components[0].beeper", "has no FuseBeeper"] },
        { "component of the wrong type", "{ 'components': [ { 'type': 'Fuse', 'beeper': '#:Fuse' } ] }", ["components[0].beeper", "is not a FuseBeeper"] },
        { "missing asset", "{ 'components': [ { 'type': 'Fuse', 'mesh': 'primitive:teapot' } ] }", ["components[0].mesh", "no Mesh at resource path 'primitive:teapot'"] },
        { "missing nested template", "{ 'children': [ { 'template': 'Parts/Gone' } ] }", ["children[0].template", "missing nested template 'Parts/Gone'"] },
        { "nested template outside the root", "{ 'children': [ { 'template': '../Escape' } ] }", ["children[0].template", "missing nested template '../Escape'"] },
        { "absolute nested template", "{ 'children': [ { 'template': '/etc/passwd' } ] }", ["children[0].template", "missing nested template"] },
        { "overrides on a plain object", "{ 'children': [ { 'overrides': [] } ] }", ["children[0].overrides", "only a nested template"] },
        { "override of a missing child", "{ 'children': [ { 'template': 'Parts/Spark', 'overrides': [ { 'path': 'Tail', 'scale': 2 } ] } ] }",
            ["children[0].overrides[0].path", "the nested template 'Spark' has no object 'Tail'"] },
        { "override of a missing component", "{ 'children': [ { 'template': 'Parts/Spark', 'overrides': [ { 'type': 'FuseBeeper', 'clip': 'x' } ] } ] }",
            ["children[0].overrides[0].type", "the nested template's root 'Spark' has no FuseBeeper to override"] },
        { "override of an unknown field", "{ 'children': [ {}, { 'template': 'Parts/Spark', 'overrides': [ {}, { 'path': 'Tip', 'type': 'FuseBeeper', 'clips': 'x' } ] } ] }",
            ["children[1].overrides[1].clips", "unknown field 'clips' on FuseBeeper"] },
        { "override with a wrong value", "{ 'children': [ { 'template': 'Parts/Spark', 'overrides': [ { 'type': 'Fuse', 'delay': 'soon' } ] } ] }",
            ["children[0].overrides[0].delay", "expected a number"] },
        { "override of an unknown object key", "{ 'children': [ { 'template': 'Parts/Spark', 'overrides': [ { 'path': 'Tip', 'colour': 1 } ] } ] }",
            ["children[0].overrides[0].colour", "unknown key 'colour'"] },
        { "malformed JSON", "{ 'name': 'x',\n  'components': [ { 'type': 'Fuse' } \n  'children': [] }", ["line 3", "malformed JSON"] },
        { "not an object", "[1, 2]", ["expected a template or an asset record"] },
        { "too many children", "{ 'children': [" + string.Join(", ", Enumerable.Repeat("{}", 257)) + "] }", ["children: 257 items; at most 256"] },
        { "too many components", "{ 'components': [" + string.Join(", ", Enumerable.Repeat("{ 'type': 'FuseBeeper' }", 65)) + "] }", ["components: 65 items; at most 64"] },
        { "array too long", "{ 'children': [ { 'components': [ { 'type': 'Fuse', 'counts': [" + string.Join(", ", Enumerable.Repeat("1", 1025)) + "] } ] } ] }",
            ["children[0].components[0].counts: 1025 items; at most 1024"] },
        { "string too long", "{ 'children': [ {}, { 'name': '" + new string('x', 5000) + "' } ] }", ["children[1].name: a string of 5000 characters; at most 4096"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_content_is_a_miss_with_an_error_naming_the_file_and_the_place(string kind, string json, string[] expected)
    {
        // The override rows nest Parts/Spark, so it must exist; otherwise they would fail with a
        // missing template instead of the fault they are about.
        WriteSpark();
        content.Write("Levels/Level_3", json);

        var loaded = Resources.Load<SceneObject>("Levels/Level_3");

        Assert.Null(loaded);
        // Exactly one error may name this file, so a single fault must not set off a chain of
        // follow-up messages.
        var error = Assert.Single(content.Errors, e => e.StartsWith("content/Levels/Level_3.json: ", StringComparison.Ordinal));
        // Fragments are searched one by one, which leaves the wording between them free to change.
        // The label and the full error go into the failure text because all rows share this line.
        foreach (var part in expected) Assert.True(error.Contains(part, StringComparison.Ordinal), $"{kind}: '{error}' lacks '{part}'");
    }

    [Fact]
    public void A_nested_template_takes_overrides_of_its_objects_and_component_fields_and_added_children()
    {
        WriteSpark();
        // Overrides find their target by a path inside the nested template, and without a path
        // they mean its root. References in their values start at this file's root instead, hence
        // '#Big/Extra', which also reaches a child that is only added here. Tip appears twice,
        // once for fields of its component and once for the object's own placement and active
        // state.
        content.Write("Bombs/Variant", """
            { 'name': 'Variant',
              'children': [
                { 'template': 'Parts/Spark', 'name': 'Big', 'position': [0, 2, 0], 'scale': 3,
                  'overrides': [
                    { 'type': 'Fuse', 'delay': 9, 'beeper': '#Big/Extra:FuseBeeper' },
                    { 'path': 'Tip', 'type': 'FuseBeeper', 'clip': 'boom', 'enabled': false },
                    { 'path': 'Tip', 'position': [0, 1, 0], 'active': false } ],
                  'children': [ { 'name': 'Extra', 'components': [ { 'type': 'FuseBeeper', 'clip': 'extra' } ] } ] },
                { 'template': 'Parts/Spark', 'name': 'Plain' } ] }
            """);

        var variant = Resources.Load<SceneObject>("Bombs/Variant");

        Assert.Empty(content.Errors);
        var big = variant!.Transform.Find("Big")!;
        var tip = big.Find("Tip")!;
        var fuse = big.SceneObject.GetComponent<Fuse>()!;
        // The scale given here replaces the nested template's 2; multiplying them would give 6.
        Assert.Equal((new Vector3(0, 2, 0), new Vector3(3)), (big.LocalPosition, big.LocalScale));
        Assert.Equal(9f, fuse.Delay);
        Assert.Same(big.Find("Extra")!.SceneObject.GetComponent<FuseBeeper>(), fuse.beeper);
        Assert.Same(tip, fuse.spark); // a field not overridden keeps the nested template's value
        var tipBeeper = tip.SceneObject.GetComponent<FuseBeeper>()!;
        Assert.Equal(("boom", false), (tipBeeper.Clip, tipBeeper.Enabled));
        Assert.Equal((new Vector3(0, 1, 0), false), (tip.LocalPosition, tip.SceneObject.ActiveSelf));
        // The nested template itself, and its other uses, are untouched.
        var plain = variant.Transform.Find("Plain")!;
        // The values Spark itself provides: the default delay of 3, the clip 'tick' and Tip at a
        // height of 0.25. An override written into a shared prototype would show up here.
        Assert.Equal((3f, "tick", new Vector3(0, 0.25f, 0)), (plain.SceneObject.GetComponent<Fuse>()!.Delay, plain.Find("Tip")!.SceneObject.GetComponent<FuseBeeper>()!.Clip, plain.Find("Tip")!.LocalPosition));
        // The second use was built from this prototype, so the prototype is checked as well.
        Assert.Equal("tick", Resources.Load<SceneObject>("Parts/Spark")!.Transform.Find("Tip")!.SceneObject.GetComponent<FuseBeeper>()!.Clip);
    }

    [Fact]
    public void Templates_that_nest_each_other_are_refused_instead_of_recursing_forever()
    {
        content.Write("Loop/A", "{ 'children': [ { 'template': 'Loop/B' } ] }");
        content.Write("Loop/B", "{ 'children': [ { 'template': 'Loop/A' } ] }");
        // A different way into a loop: the template names itself in a component field, not as a
        // nested child.
        content.Write("Loop/Self", "{ 'components': [ { 'type': 'Fuse', 'prefabObject': 'Loop/Self' } ] }");

        Assert.Null(Resources.Load<SceneObject>("Loop/A"));
        Assert.Null(Resources.Load<SceneObject>("Loop/Self"));

        // The chain starts and ends with the same path, so the message shows each step of the loop
        // and not just the file where it was noticed.
        Assert.Contains(content.Errors, e => e.Contains("contains itself (Loop/A → Loop/B → Loop/A)", StringComparison.Ordinal));
        Assert.Contains(content.Errors, e => e.StartsWith("content/Loop/A.json: children[0].template", StringComparison.Ordinal));
        Assert.Contains(content.Errors, e => e.StartsWith("content/Loop/Self.json: components[0].prefabObject", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_types_with_one_name_are_an_error_until_one_is_registered()
    {
        content.Write("Twins", "{ 'components': [ { 'type': 'Twin', 'b': 4 } ] }");

        Assert.Null(Resources.Load<SceneObject>("Twins"));
        // A lone error also means the ambiguous type is not reported a second time as unknown or
        // for its field 'b'.
        var error = Assert.Single(content.Errors);
        Assert.Contains("components[0].type: type name 'Twin' is ambiguous", error);
        Assert.Contains("Bumpfall.Engine.Tests.Content.ClashA.Twin", error);

        // Registering one of the two types settles what the short name means. The file that was
        // refused above then loads from the same path, with no reset in between.
        ContentTypes.Register(typeof(ClashB.Twin));
        Assert.Equal(4, Resources.Load<ClashB.Twin>("Twins")!.b);
        // The full name always works.
        content.Write("TwinA", "{ 'components': [ { 'type': 'Bumpfall.Engine.Tests.Content.ClashA.Twin', 'a': 2 } ] }");
        // ClashA.Twin stays reachable although the short name now belongs to ClashB, because the
        // full name is not affected by the registration.
        Assert.Equal(2, Resources.Load<ClashA.Twin>("TwinA")!.a);
    }

    [Fact]
    public void Content_names_types_only_from_assemblies_the_host_added()
    {
        // A loaded assembly that nobody added: its types stay out of reach of content.
        var asm = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new("ContentTypesProbe"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        // The type is a perfectly usable component: public, derived from Component and with a
        // default constructor. The only thing that can keep content from finding it is that its
        // assembly was not added.
        var type = asm.DefineDynamicModule("ContentTypesProbe").DefineType("AddedLater", System.Reflection.TypeAttributes.Public | System.Reflection.TypeAttributes.Sealed, typeof(Component));
        type.DefineDefaultConstructor(System.Reflection.MethodAttributes.Public);
        var added = type.CreateType();
        content.Write("Later", "{ 'components': [ { 'type': 'AddedLater' } ] }");

        Assert.Null(Resources.Load<SceneObject>("Later"));
        Assert.Contains(content.Errors, e => e.Contains("unknown type 'AddedLater'", StringComparison.Ordinal));

        // Adding the assembly comes first and the reset second, so the next load starts afresh
        // with the new type known.
        EngineRuntime.Initialize(asm);
        Resources.Reset();
        // The type exists only at run time, so the lookup goes by its Type object and not by a
        // generic argument.
        Assert.NotNull(Resources.Load<SceneObject>("Later")!.GetComponent(added));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Levels/../../outside")]
    [InlineData("ABSOLUTE")]
    public void A_path_that_leaves_the_content_folder_is_refused_with_a_warning(string path)
    {
        // A valid template just outside the root, which must not be read.
        string outside = Path.GetFullPath(Path.Combine(content.Root, "..", "outside"));
        // The file is real and well-formed, so a null result cannot come from a missing or broken
        // file. 'Levels/../../outside' leads to it as well: the first step up only cancels Levels,
        // the second leaves the root.
        File.WriteAllText(outside + ".json", "{ \"name\": \"outside\" }");
        // Attribute arguments must be constants, but the absolute path depends on the fixture's
        // root, so this row gets its path here.
        if (path == "ABSOLUTE") path = outside;

        Assert.Null(Resources.Load<SceneObject>(path));
        // The warning quotes the path as it was asked for, not the resolved one, so the caller's
        // own text can be found in it.
        Assert.Contains(content.Warnings, w => w.Contains($"'{path}'", StringComparison.Ordinal) && w.Contains("refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file", true)]
    [InlineData("folder", true)]
    [InlineData("inside", false)]
    public void A_link_under_the_content_folder_that_leads_out_of_it_is_refused(string kind, bool leaves)
    {
        // A valid template beside the root, reached through a real symbolic link.
        string outsideDir = Path.GetFullPath(Path.Combine(content.Root, "..", "elsewhere"));
        Directory.CreateDirectory(outsideDir);
        File.WriteAllText(Path.Combine(outsideDir, "Secret.json"), "{ \"name\": \"outside\" }");
        // Same file name as the one outside but a different object name, so the name of the loaded
        // object tells which file was read.
        content.Write("Real/Secret", "{ 'name': 'inside' }");
        // A link can be created only in a folder that exists, and no file has been written under
        // Levels.
        Directory.CreateDirectory(Path.Combine(content.Root, "Levels"));
        string path = "Levels/Secret";
        switch (kind)
        {
            case "file":
                File.CreateSymbolicLink(Path.Combine(content.Root, "Levels", "Secret.json"), Path.Combine(outsideDir, "Secret.json"));
                break;
            case "folder":
                // Here the JSON file is an ordinary one and only a folder above it is a link, so
                // looking at the file alone would not reveal that the path leads out.
                Directory.CreateSymbolicLink(Path.Combine(content.Root, "Linked"), outsideDir);
                path = "Linked/Secret";
                break;
            default:
                // A relative target counts from the folder that holds the link, so from Levels it
                // leads up and into Real. It stays under the root, which shows that links as such
                // are allowed.
                File.CreateSymbolicLink(Path.Combine(content.Root, "Levels", "Secret.json"), Path.Combine("..", "Real", "Secret.json"));
                break;
        }

        var loaded = Resources.Load<SceneObject>(path);

        if (leaves)
        {
            Assert.Null(loaded);
            // The plain file lookup has to agree with the loader, or code that asks for the file
            // directly would still be given the outside one.
            Assert.Null(Resources.FindFile(path, warn: false));
            // Still a single error after both lookups, and it names the path that was asked for;
            // the assertion below wants the link's real destination in it too.
            var error = Assert.Single(content.Errors, e => e.StartsWith($"content/{path}.json: a link that leads out of the content folder", StringComparison.Ordinal));
            Assert.Contains(outsideDir, error);
        }
        else
        {
            Assert.Equal("inside", loaded!.Name);
            Assert.Empty(content.Errors);
        }
    }

    [Fact]
    public void A_fault_at_run_time_in_a_component_from_content_names_the_template_and_the_object()
    {
        // The faulty component sits two levels down, so the expected message has a path to show:
        // 'Arm/Hand', without the root's own name.
        content.Write("Parts/Bad", "{ 'name': 'Bad', 'children': [ { 'name': 'Arm', 'children': [ { 'name': 'Hand', 'components': [ { 'type': 'UpdateThrower' } ] } ] } ] }");
        var template = Resources.Load<SceneObject>("Parts/Bad");
        // A failed load is reported with the content errors here, before the null could be passed
        // on to Instantiate.
        Assert.True(template != null, string.Join("; ", content.Errors));
        Scene.Instantiate(template);
        try
        {
            // The exception from the update does not leave RunFrame: it ends up in the collected
            // errors, and the test goes on to build the second object and run another frame.
            FrameLoop.RunFrame(1 / 60f);
            var code = new SceneObject("Loose");
            code.AddComponent<UpdateThrower>();
            FrameLoop.RunFrame(1 / 60f);

            // The entry must match in full. That matters most for the check that follows: the bare
            // message counts only as an entry of its own, not as the tail of this one.
            Assert.Contains("content/Parts/Bad.json: Arm/Hand (UpdateThrower): InvalidOperationException: boom", content.Errors);
            // An object built in code has no file to name.
            Assert.Contains("InvalidOperationException: boom", content.Errors);
        }
        finally
        {
            // Runs even when an assertion fails, because the scene is shared and the throwing
            // components would go on adding errors in later tests that run frames.
            Scene.Clear();
        }
    }
}
