namespace Bumpfall.Engine.Tests.Content;

/// <summary>Cycles that only appear at run time, when a component places a template it names by path.</summary>
public sealed class InstantiationCycleTests : IDisposable
{
    readonly ContentFixture content = new();

    public InstantiationCycleTests() => PathSpawner.Placed = 0;

    public void Dispose()
    {
        Scene.Clear();
        content.Dispose();
    }

    public static TheoryData<string, string, string> Cycles => new()
    {
        // The main scene loads a level; the level holds a copy of the main scene.
        { "Scenes/Main", "content/Levels/L1.json: instantiated inside a copy of Scenes/Main", "(Scenes/Main → Levels/L1 → Scenes/Main)" },
        // A level that places itself by name.
        { "Levels/L2", "content/Levels/L2.json: instantiated inside a copy of Levels/L2", "(Levels/L2 → Levels/L2)" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_template_placed_inside_its_own_copy_at_run_time_is_refused_naming_the_file_and_the_chain(string start, string file, string chain)
    {
        content.Write("Scenes/Main", "{ 'components': [ { 'type': 'PathSpawner', 'path': 'Levels/L1' } ] }");
        content.Write("Levels/L1", "{ 'children': [ { 'name': 'Floor' }, { 'template': 'Scenes/Main' } ] }");
        content.Write("Levels/L2", "{ 'components': [ { 'type': 'PathSpawner', 'path': 'Levels/L2' } ] }");

        var template = Resources.Load<SceneObject>(start)!;
        Assert.Empty(content.Errors);
        try
        {
            Scene.Instantiate(template);
        }
        catch (InvalidOperationException e)
        {
            // Depending on how awake faults reach the caller, the refusal is thrown or logged.
            content.Errors.Add(e.Message);
        }

        Assert.True(PathSpawner.Placed <= 2, $"placed {PathSpawner.Placed} copies");
        var error = Assert.Single(content.Errors, e => e.Contains(file, StringComparison.Ordinal));
        Assert.Contains(chain, error);
    }
}
