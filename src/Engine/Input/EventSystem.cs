namespace Bumpfall.Engine;

/// <summary>
/// Delivers pointer presses and releases: the UI is asked first, then every registered raycaster,
/// for every live pointer of the current <see cref="Source"/>.
/// </summary>
public static class EventSystem
{
    /// <summary>The pointer source; null means no input.</summary>
    public static IPointerSource? Source { get; set; }

    /// <summary>The input phase of the frame.</summary>
    public static void Process()
    {
    }
}
