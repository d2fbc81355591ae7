/*
 * Runs the built executable without a window for a fixed number of frames and judges it from
 * outside: by its exit code, its output, and the log and settings.json it leaves behind. Each run
 * gets a fresh data folder, so no save or log of one run can affect another. For the seed test,
 * seedLine takes the seed from the output so that a later run can repeat it, and TestGroups reads
 * the saved groups back for comparison.
 */
namespace Bumpfall.App.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void Six_hundred_headless_frames_of_the_demo_exit_cleanly_and_write_the_log_and_settings_folder()
    {
        string data = AppProcess.TempDir();
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "600", "--data-dir", data, "--seed", "1"]);
        Assert.True(code == 0, output);
        Assert.Contains("Ran 600 frames headless", output);
        Assert.True(File.Exists(Path.Combine(data, "bumpfall.log")));
    }

    [Theory]
    [InlineData("--level", "Level_03", "")]
    [InlineData("--scene", "Levels/Level_03", "'Levels/Level_03' is a level, not a scene: playing it in the game")]
    public void A_level_named_on_the_command_line_is_played_and_saved_as_the_current_level(string flag, string value, string message)
    {
        string data = AppProcess.TempDir();
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "30", "--seed", "1", "--data-dir", data, flag, value]);
        Assert.True(code == 0, output);
        Assert.Contains(message, output);
        // Level_03 is third in every level table. The save record sits in the store as text within text.
        string save = File.ReadAllText(Path.Combine(data, "settings.json")).Replace("\\u0022", "\"", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal);
        // The index counts from zero, so the third level is 2. The closing brace is part of the
        // match: it keeps an index like 20 from passing, and it requires levelIndex to be the last
        // field of its object.
        Assert.Contains("\"levelIndex\":2}", save);
    }

    [Fact]
    public void A_level_name_that_is_not_in_the_content_is_refused()
    {
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "3", "--data-dir", AppProcess.TempDir(), "--level", "Level_99"]);
        // An unknown level name is refused with 2, the code for a bad command line.
        Assert.Equal(2, code);
        Assert.Contains("--level Level_99: there is no level content/Levels/Level_99.json", output);
    }

    [Fact]
    public void An_error_in_the_log_makes_a_headless_run_fail()
    {
        string data = AppProcess.TempDir();
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "5", "--data-dir", data, "--scene", "Scenes/Missing"]);
        Assert.NotEqual(0, code);
        Assert.Contains("Scenes/Missing", output);
        Assert.Contains("error", File.ReadAllText(Path.Combine(data, "bumpfall.log")));
    }

    /// <summary>
    /// The optional minus is part of the group because a seed may be negative; without it such a
    /// line would not match at all.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex seedLine = new(@"Random seed (-?\d+)");

    [Fact]
    public void Without_a_seed_each_run_draws_its_own_from_the_system_and_logs_it_so_a_seeded_run_replays_its_groups()
    {
        var seeds = new List<string>();
        var groups = new List<string>();
        // Each unseeded run has its own data folder, so the second cannot take its groups from the
        // first one's save.
        for (int run = 0; run < 2; run++)
        {
            string data = AppProcess.TempDir();
            var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "3", "--data-dir", data]);
            Assert.True(code == 0, output);
            var m = seedLine.Match(output);
            Assert.True(m.Success, output);
            Assert.Contains("from the system", output);
            seeds.Add(m.Groups[1].Value);
            groups.Add(TestGroups(data));
        }
        Assert.NotEqual(seeds[0], seeds[1]);

        string replay = AppProcess.TempDir();
        // The logged seed alone must be enough to draw the first run's groups again in an empty
        // data folder.
        var (replayCode, replayOutput) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "3", "--data-dir", replay, "--seed", seeds[0]]);
        Assert.True(replayCode == 0, replayOutput);
        Assert.Contains("Random seed " + seeds[0] + " (--seed)", replayOutput);
        Assert.Equal(groups[0], TestGroups(replay));
    }

    /// <summary>The A/B groups kept in the save record.</summary>
    static string TestGroups(string data)
    {
        // The store is a JSON object, and the save record is itself JSON held in one of its
        // strings, so two parses are needed. GetRawText returns the value's text as it was saved,
        // which lets the groups be compared as plain strings.
        using var store = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        string record = store.RootElement.GetProperty("Ortelo.HyperCasual.SystemService.SaveData").GetString()!;
        using var save = System.Text.Json.JsonDocument.Parse(record);
        return save.RootElement.GetProperty("testGroupValues").GetRawText();
    }

    [Fact]
    public void The_start_line_writes_the_home_folder_as_a_tilde()
    {
        string home = AppProcess.TempDir();
        string data = Path.Combine(home, "saves");
        // HOME is set to the parent of the data folder, so the start line has to shorten that path
        // to ~/saves.
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "2", "--data-dir", data, "--seed", "1"],
            environment: new Dictionary<string, string> { ["HOME"] = home });
        Assert.True(code == 0, output);
        Assert.Contains("data ~/saves", output);
        // The log is searched as a whole, so the full home path may not appear in any other line
        // either.
        Assert.DoesNotContain(home, File.ReadAllText(Path.Combine(data, "bumpfall.log")));
    }
}
