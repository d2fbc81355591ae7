/*
 * Pins which content folder ContentFolder.Find picks for a given executable folder and working
 * folder. Layout builds a small checkout in a temporary folder, with an executable folder inside
 * it and another folder outside it. Two tests call Find directly on those paths; the last starts
 * the real executable with the checkout as its working folder and edits a scene between two runs.
 */
namespace Bumpfall.App.Tests;

public sealed class ContentFolderTests
{
    // A checkout with content/, and an executable folder holding the build's copy of content/.
    static (string Repo, string Bin, string Outside) Layout()
    {
        string top = AppProcess.TempDir();
        string repo = Path.Combine(top, "repo");
        string bin = Path.Combine(repo, "src", "App", "bin");
        string outside = Path.Combine(top, "elsewhere");
        Directory.CreateDirectory(Path.Combine(repo, "content"));
        Directory.CreateDirectory(Path.Combine(bin, "content"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(repo, "Bumpfall.sln"), "");
        return (repo, bin, outside);
    }

    [Theory]
    [InlineData("repo", "repo")]
    [InlineData("bin", "repo")]
    [InlineData("outside", "repo")]
    public void The_checkouts_content_wins_over_the_builds_copy(string workingFolder, string expected)
    {
        var (repo, bin, outside) = Layout();
        string Pick(string name) => name switch { "repo" => repo, "bin" => bin, _ => outside };
        // With the working folder outside, the checkout is still found from bin, three levels
        // below it at repo/src/App/bin, and its content wins over bin/content.
        Assert.Equal(Path.Combine(Pick(expected), "content"), ContentFolder.Find(bin, Pick(workingFolder)));
    }

    [Fact]
    public void Outside_a_checkout_the_copy_beside_the_executable_is_used()
    {
        var (repo, bin, outside) = Layout();
        // The solution file is what marks a checkout: repo/content still exists after this, yet
        // the build's copy is chosen.
        File.Delete(Path.Combine(repo, "Bumpfall.sln"));
        Assert.Equal(Path.Combine(bin, "content"), ContentFolder.Find(bin, outside));
    }

    [Fact]
    public void An_edit_to_a_checkouts_content_shows_at_the_next_start_without_a_rebuild()
    {
        var (repo, _, _) = Layout();
        string scene = Path.Combine(repo, "content", "Scenes", "Probe.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
        string[] args = [AppProcess.Dll, "--headless", "--frames", "3", "--scene", "Scenes/Probe", "--data-dir", AppProcess.TempDir()];

        // A missing template makes the first run fail with a message naming this file, which
        // proves that the edited folder is the one being read.
        File.WriteAllText(scene, """{ "name": "Probe", "children": [ { "template": "Props/NotYetWritten" } ] }""");
        var (code, output) = AppProcess.Run("dotnet", args, workingFolder: repo);
        Assert.NotEqual(0, code);
        Assert.Contains("content/Scenes/Probe.json: children[0].template: missing nested template 'Props/NotYetWritten'", output);

        File.WriteAllText(scene, """{ "name": "Probe", "children": [ { "name": "Prop" } ] }""");
        (code, output) = AppProcess.Run("dotnet", args, workingFolder: repo);
        Assert.True(code == 0, output);
        Assert.Contains($"content {Path.Combine(repo, "content")}", output);
    }
}
