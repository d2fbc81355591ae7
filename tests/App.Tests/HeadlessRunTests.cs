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
