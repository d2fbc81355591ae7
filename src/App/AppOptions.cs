namespace Bumpfall.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string? TestAds { get; init; }
    public string? ContentDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public IReadOnlyList<int> ScreenshotFrames { get; init; } = [];

    /// <summary>Window size asked for on the command line; null opens at the remembered size.</summary>
    public (int Width, int Height)? Window { get; init; }
    public int? Level { get; init; }
    public string? LevelName { get; init; }
    public string Scene { get; init; } = "Scenes/Main";
    public bool SoundTest { get; init; }
    public bool CheckContent { get; init; }
    public bool AutoCloseAds { get; init; }

    /// <summary>Frames drawn without the frame-rate cap.</summary>
    public bool Uncapped { get; init; }
    public bool Help { get; init; }
    public string? Replay { get; init; }
}
