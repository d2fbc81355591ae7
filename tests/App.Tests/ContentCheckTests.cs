/*
 * Runs the executable with --check-content over a damaged copy of the game's content and compares
 * its report with a fixed list in both directions. The copy is built in a temporary folder: the
 * real content first, the BrokenContent files over it, then one level altered in place. Each
 * expected entry must begin some reported line, each reported line must begin with some expected
 * entry, and the printed total must equal the length of the list. A new broken file therefore
 * needs its entries in the list, and a new entry needs a file that causes it.
 */
namespace Bumpfall.App.Tests;

public sealed class ContentCheckTests
{
    // Each broken file of BrokenContent/ with what the check must say about it, plus one level of the
    // game broken in place so that playing it logs an error.
    static readonly string[] expected =
    [
        "content/Broken/Syntax.json: line 3, column 21: malformed JSON: '0' is invalid after a value.",
        "content/Broken/UnknownKey.json: colour: unknown key 'colour'",
        "content/Broken/UnknownField.json: components[0].sise: unknown field 'sise' on BoxCollider",
        "content/Broken/WrongType.json: components[0].size: expected an array of 3 numbers, found the string \"big\"",
        "content/Broken/UnknownComponent.json: components[0].type: unknown type 'Wobbler'",
        "content/Broken/MissingTemplate.json: children[0].template: missing nested template 'Arenas/Nowhere'",
        "content/Broken/MissingMaterial.json: components[1].materials[0]: broken reference: no Material at resource path 'Materials/Nope'",
        "content/Broken/MissingMesh.json: components[0].mesh: broken reference: no Mesh at resource path 'primitive:teapot'",
        "content/Broken/MissingObject.json: components[0].fogRenderer: broken reference '#NoSuchChild:MeshRenderer': the template has no object 'NoSuchChild'",
        "content/Broken/MissingComponent.json: components[0].fogRenderer: broken reference '#Fog:MeshRenderer': 'Fog' has no MeshRenderer",
        "content/Broken/NaNMass.json: components[0].mass: \"NaN\" is not a finite number",
        "content/Broken/NaNMass.json: components[0].mass: NaN is not a finite number",
        "content/Broken/TooLarge.json: position[1]: 1e39 is not a finite number",
        "content/Broken/TooLarge.json: position[1]: 1e39 is out of range for a Single",
        "content/Broken/NegativeMass.json: components[0].mass: a mass must be positive, not -1",
        "content/Broken/FlatBox.json: components[0].size: a box's size must be positive on every axis, not [1, 0, 1]",
        "content/Broken/NoRadius.json: components[0].radius: a collider's radius must be positive, not 0",
        "content/Broken/NotAnObject.json: expected a template or an asset record (a JSON object)",
        "content/Broken/UnknownRecord.json: $type: unknown type 'Nonexistent'",
        "content/Broken/RecordUnknownKey.json: shine: unknown field 'shine' on Material",
        "content/Broken/SelfNest.json: 'Broken/SelfNest' contains itself",
        "content/Broken/SelfNest.json: children[0].template: missing nested template 'Broken/SelfNest'",
        "content/Broken/GhostSpawner.json: components[0].prefabName: no enemy template 'Enemies/Ghost'",
        "content/LevelTables/LevelTable_Broken.json: levelNames[1]: no level 'Levels/Level_99'",
        "content/SoundTables/SoundTable_Broken.json: levelCleared.clipNames[1]: no sound clip 'Sounds/fanfare'",
        "content/SoundTables/SoundTable_Broken.json: music: no sound clip 'Sounds/silence'",
        "content/Levels/Level_OffArena.json: components[0].fieldPrefabName: no field template 'Fields/Field_Nowhere'",
        "content/Levels/Level_OffArena.json: Spawners/Far: the spawner at (10, 0.5, 0) is not over any arena",
        "content/Levels/Level_01.json: children[2].components[0].prefabName: no enemy template 'Enemies/EnemyGhost'",
        "content/Levels/Level_01.json: playing level 0: Enemy prefab not found: EnemyGhost (level content/Levels/Level_01.json, spawner EnemySpawner0)",
    ];

    [Fact]
    public void Every_problem_in_a_folder_of_broken_files_is_reported_with_its_file_and_place_and_nothing_else()
    {
        string content = Path.Combine(AppProcess.TempDir(), "content");
        Copy(ContentFolder.Find()!, content);
        Copy(Path.Combine(AppContext.BaseDirectory, "BrokenContent"), content);
        string level = Path.Combine(content, "Levels", "Level_01.json");
        // One changed name gives two entries in the list: the broken reference at children[2], and
        // the error logged when level 0 is played. The replacement is textual, so if the level
        // file spelled this pair differently nothing would change and both entries would be
        // missing.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"prefabName\": \"EnemyRookie\"", "\"prefabName\": \"EnemyGhost\"", StringComparison.Ordinal));

        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--check-content", "--content", content]);

        // Exit code 1 means that the check ran and found problems; a bad command line gives 2.
        Assert.Equal(1, code);
        // Problem lines are recognised by their content/ prefix, which leaves out the rest of the
        // output.
        var problems = output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("content/", StringComparison.Ordinal)).ToList();
        // Matching by prefix lets a reported line go on after the entry's text. The whole output
        // is in the failure message, as the missing entry alone would not show what was said
        // instead.
        foreach (string e in expected) Assert.True(problems.Any(p => p.StartsWith(e, StringComparison.Ordinal)), $"missing: {e}\n{output}");
        // The rest of the game's content is clean, so nothing else may be reported.
        foreach (string p in problems) Assert.True(expected.Any(e => p.StartsWith(e, StringComparison.Ordinal)), $"unexpected: {p}");
        // The two prefix checks would still pass if one problem were reported twice, so the
        // printed total has to match as well, here 30.
        Assert.Contains($"{expected.Length} problem(s)", output);
    }

    /// <summary>
    /// Called twice on the same target, so overwrite is needed where both sources hold the same
    /// path; without it File.Copy would throw. Target folders are made on the way, and
    /// CreateDirectory does nothing for one that exists.
    /// </summary>
    static void Copy(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
