/*
 * Checks CommandLine.Parse in-process, and then the exit code of the real executable. Good
 * arguments are read back from the returned options; bad ones must throw a UsageException whose
 * message names the problem. Only the last test starts a process, through AppProcess, to see that
 * a refusal reaches the shell as exit code 2.
 */
namespace Bumpfall.App.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // The values cover awkward spellings too: a negative seed is a value although it starts
        // with a dash, the size takes a capital X, and the frames 8,3 come back sorted as 3, 8.
        // Both lie below --frames 10, since a screenshot frame after the last frame is refused.
        var o = CommandLine.Parse(["--data-dir", "d", "--content", "c", "--seed", "-5", "--frames", "10",
            "--screenshot", "s.png", "--screenshot-frame", "8,3", "--level", "2", "--scene", "Scenes/Other", "--auto-close-ads", "--window", "960X540", "--uncapped"]);
        Assert.Equal((960, 540), o.Window);
        Assert.Null(CommandLine.Parse([]).Window);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("c", o.ContentDir);
        Assert.Equal(-5, o.Seed);
        Assert.Equal(10, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal([3, 8], o.ScreenshotFrames);
        Assert.Equal(2, o.Level);
        Assert.Equal("Scenes/Other", o.Scene);
        Assert.False(o.Headless);
        Assert.True(o.AutoCloseAds);
        Assert.False(CommandLine.Parse([]).AutoCloseAds);
        Assert.True(o.Uncapped);
        Assert.False(CommandLine.Parse([]).Uncapped);
        Assert.Equal("Scenes/Main", CommandLine.Parse([]).Scene);
    }

    [Theory]
    [InlineData("3", 3, null)]
    [InlineData("Level_12", null, "Level_12")]
    [InlineData("Levels/Level_12", null, "Level_12")]
    public void A_level_is_named_by_its_index_or_its_name(string value, int? index, string? name)
    {
        // A number fills Level and leaves LevelName null, a name does the reverse, and a leading
        // Levels/ is dropped.
        var o = CommandLine.Parse(["--level", value]);
        Assert.Equal((index, name), (o.Level, o.LevelName));
    }

    /// <summary>
    /// In each row the first string is a fragment of the message and the rest are the arguments. A
    /// following flag does not count as a value, so --data-dir --headless is a missing value, not a
    /// folder called --headless.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--level needs a whole number of at least 0, not '-1'", "--level", "-1")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot-frame needs --screenshot", "--screenshot-frame", "3")]
    [InlineData("comes after the last frame (5)", "--frames", "5", "--screenshot", "a.png", "--screenshot-frame", "9")]
    [InlineData("--window needs a size like 960x540", "--window", "960")]
    [InlineData("--window needs a size like 960x540", "--window", "960x-5")]
    [InlineData("--window needs a size like 960x540", "--window", "100x100")]
    [InlineData("--window needs a window", "--headless", "--window", "960x540")]
    [InlineData("--uncapped needs a window", "--headless", "--uncapped")]
    [InlineData("separated by commas", "--screenshot", "a.png", "--screenshot-frame", "3,x")]
    public void Bad_command_lines_are_refused_with_a_message(string message, params string[] args)
    {
        // Assert.Throws accepts exactly UsageException, so a stray FormatException from a value
        // like 'ten' would fail the test.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    public void The_executable_exits_with_2_on_a_bad_command_line(params string[] args)
    {
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, .. args]);
        Assert.Equal(2, code);
        Assert.Contains("--help", output);
    }
}
