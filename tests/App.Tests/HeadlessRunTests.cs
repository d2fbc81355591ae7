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
        Assert.Contains("\"levelIndex\":2}", save);
    }

    [Fact]
    public void A_level_name_that_is_not_in_the_content_is_refused()
    {
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "3", "--data-dir", AppProcess.TempDir(), "--level", "Level_99"]);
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
}
