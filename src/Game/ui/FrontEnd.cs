/// <summary>
/// The one place that decides whether the player-facing screens around the game (the start screen
/// and the first-time hints) appear: only in a real window. Headless runs, tests and the game lab
/// start each level at once, and nothing stands between their scripted pointer and the game.
/// </summary>
public static class FrontEnd
{
    /// <summary>Forces the answer (tests); null follows the host.</summary>
    public static bool? Override { get; set; }

    public static bool Shown => Override ?? Platform.HasWindow;
}
