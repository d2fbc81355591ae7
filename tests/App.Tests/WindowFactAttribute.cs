namespace Bumpfall.App.Tests;

/// <summary>A test that opens the real window under its own virtual display; skipped, saying why, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (AppProcess.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth xdotool); the CI script installs it, so this test runs there.";
    }
}
