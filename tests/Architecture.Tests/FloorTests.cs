/*
 * Checks the layering at two levels. Between projects, a theory compares the references recorded
 * in an assembly with its allowed list. Inside Engine and Game, AssertFloors joins two maps, type
 * to source folder from SourceFolders and type to dependencies from the loaded assemblies, and
 * reports dependencies that point to a higher index in a floor array. The order of those arrays is
 * therefore the rule itself, and the tests need the source tree on disk as well as the built
 * assemblies.
 */
using ArchUnitNET.Domain;
using Assembly = System.Reflection.Assembly;
using ArchUnitNET.Loader;

namespace Bumpfall.Architecture.Tests;

/// <summary>
/// The code is built in floors: a floor may use the floors below it, never those above. These tests
/// name every reference that breaks a floor, so a shortcut is seen when it is made.
/// </summary>
public sealed class FloorTests
{
    static readonly Assembly engine = typeof(Bumpfall.Engine.Component).Assembly;
    static readonly Assembly services = typeof(Bumpfall.Services.ServiceDispatcher).Assembly;
    static readonly Assembly game = typeof(global::Main).Assembly;
    static readonly Assembly labs = typeof(Bumpfall.Labs.PhysicsSandbox).Assembly;
    static readonly Assembly app = typeof(Bumpfall.App.AppOptions).Assembly;

    /// <summary>
    /// Static and lazy, so both folder tests share one load of the assemblies and the project
    /// theory never pays for it.
    /// </summary>
    static readonly Lazy<ArchUnitNET.Domain.Architecture> loaded =
        new(() => new ArchLoader().LoadAssemblies(engine, services, game, labs, app).Build());

    public static TheoryData<string, string[]> Projects => new()
    {
        { "Bumpfall.Engine", [] },
        { "Bumpfall.Services", ["Bumpfall.Engine"] },
        { "Bumpfall.Game", ["Bumpfall.Engine", "Bumpfall.Services"] },
        { "Bumpfall.Labs", ["Bumpfall.Engine", "Bumpfall.Services", "Bumpfall.Game"] },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_uses_only_the_projects_below_it(string project, string[] allowed)
    {
        // "Bumpfall" is in no allowed list, so a reference to it from a tested project is
        // reported.
        string[] ours = ["Bumpfall.Engine", "Bumpfall.Services", "Bumpfall.Game", "Bumpfall.Labs", "Bumpfall"];
        var asm = Array.Find([engine, services, game, labs], a => a.GetName().Name == project)!;
        // Reads the compiled metadata: a project reference that no code uses is dropped by the C#
        // compiler and does not show here.
        var used = asm.GetReferencedAssemblies().Select(a => a.Name!).Where(n => ours.Contains(n) && n != project);
        Assert.Empty(used.Except(allowed));
    }

    /// <summary>Engine folders, lowest first.</summary>
    static readonly string[] engineFloors =
        ["Math", "Core", "Scene", "Content", "Platform", "Input", "Rendering", "Audio", "Physics", "UI", "Hosting"];

    /// <summary>Game folders that form floors, lowest first; input, service, sound and ui sit beside or above them.</summary>
    static readonly string[] gameFloors = ["common", "ragdoll", "gimmicks", "game"];

    [Fact]
    public void Engine_folders_use_only_the_folders_below_them() =>
        AssertFloors("Engine", engine, engineFloors, requireAll: true);

    [Fact]
    public void Ragdoll_sits_below_gimmicks_which_sit_below_the_game() =>
        AssertFloors("Game", game, gameFloors, requireAll: false);

    static void AssertFloors(string project, Assembly asm, string[] floors, bool requireAll)
    {
        var folders = SourceFolders.Of(project);
        if (requireAll)
        {
            // Without this check a new folder would get index -1 below and its types would be
            // skipped silently.
            var unknown = folders.Values.Distinct().Where(f => Array.IndexOf(floors, f) < 0).ToList();
            Assert.True(unknown.Count == 0, $"folders of src/{project} without a floor: {string.Join(", ", unknown)}");
        }
        var broken = new SortedSet<string>(StringComparer.Ordinal);
        string name = asm.GetName().FullName;
        foreach (IType type in loaded.Value.Types)
        {
            if (type.Assembly?.FullName != name) continue;
            string outer = SourceFolders.OuterName(type.FullName);
            if (outer.StartsWith('<')) continue; // the compiler's own
            // SourceFolders also leaves out files lying directly in the project root, so their
            // types end up here too.
            if (!folders.TryGetValue(outer, out var from))
            {
                // A type without a file of its name would have no floor, and so no rule.
                broken.Add($"{outer} has no file of its own name under src/{project}");
                continue;
            }
            int fromFloor = Array.IndexOf(floors, from);
            // Reached only when requireAll is false: types in folders beside the floors carry no
            // rule of their own.
            if (fromFloor < 0) continue;
            foreach (var d in type.Dependencies)
            {
                if (d.Target.Assembly?.FullName != name) continue;
                if (!folders.TryGetValue(SourceFolders.OuterName(d.Target.FullName), out var to)) continue;
                // Using ragdoll (1) from gimmicks (2) passes, using game (3) from gimmicks is
                // reported. The same folder gives equal indexes, and an unlisted target gives -1,
                // so both pass.
                if (Array.IndexOf(floors, to) > fromFloor)
                    broken.Add($"{from}/{SourceFolders.OuterName(type.FullName)} uses {to}/{SourceFolders.OuterName(d.Target.FullName)}");
            }
        }
        Assert.True(broken.Count == 0, "references up a floor:\n" + string.Join("\n", broken));
    }
}
