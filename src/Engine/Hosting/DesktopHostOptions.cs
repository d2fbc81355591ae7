namespace Bumpfall.Engine;

/// <summary>Window settings of the <see cref="DesktopHost"/>.</summary>
public sealed class DesktopHostOptions
{
    internal string Title { get; init; } = "Bumpfall";

    /// <summary>Initial client size in pixels (default 540 × 960, portrait).</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>PNG written after the last frame, or at each of <see cref="ScreenshotFrames"/>; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames (1-based) to capture at; empty means the last frame. With several, the file name gets "-N" before its extension.</summary>
    public IReadOnlyList<int> ScreenshotFrames { get; init; } = [];

    /// <summary>Whether the window opens at the size, place and full-screen state it had when it last closed (default true).</summary>
    public bool RememberWindow { get; init; } = true;

    /// <summary>Draw frames as fast as the machine can: no vertical sync and no frame-rate cap (for benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Longest frame time handed to the loop, in seconds (default 0.25); longer stalls count as this.</summary>
    internal float MaxFrameTime { get; init; } = 0.25f;
}
