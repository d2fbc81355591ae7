namespace Bumpfall.Engine;

/// <summary>
/// Messages for the player that the hosts draw over the game, outside the scene: a small notice
/// (progress cannot be saved) and a fatal error that stops the game (no level can be loaded).
/// Each is logged once when it is posted.
/// </summary>
public static class Notices
{
    /// <summary>The small notice shown at the top of the window, or null.</summary>
    public static string? Notice { get; private set; }

    /// <summary>The error that stopped the game, or null while it runs.</summary>
    public static string? Fatal { get; private set; }

    /// <summary>Why the content on disk could not be reloaded (file, place, message), shown over the last good level; null when it loads.</summary>
    public static string? ContentProblem { get; private set; }

    /// <summary>Shows or (with null) hides the content problem.</summary>
    public static void ShowContentProblem(string? message) => ContentProblem = message;

    /// <summary>Shows <paramref name="message"/> as the small notice (logged as a warning when it changes); null hides it.</summary>
    public static void ShowNotice(string? message)
    {
        if (message == Notice) return;
        Notice = message;
        if (message != null) Log.Warning(message);
    }

    /// <summary>Stops the game with <paramref name="message"/>: the window shows it, a headless run exits non-zero. Only the first counts.</summary>
    public static void ReportFatal(string message)
    {
        if (Fatal != null) return;
        Fatal = message;
        Log.Error(message);
    }

    /// <summary>Forgets both; for hosts and tests starting afresh.</summary>
    public static void Reset()
    {
        Notice = null;
        Fatal = null;
        ContentProblem = null;
    }
}
