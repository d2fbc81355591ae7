/// <summary>When the press-and-drag hint shows, and when the player has done what it shows.</summary>
public static class FirstTimeHints
{
    /// <summary>Levels (0-based) before this one get the hint; clearing the one before it retires the hint for good.</summary>
    public const int LastHintLevel = 2;

    /// <summary>Held this long and dragged this far sideways (shorter screen sides) counts as done.</summary>
    public const float HoldSeconds = 0.35f;
    public const float DragDistance = 0.06f;

    public static bool ShouldShow(bool frontEnd, bool retired, int levelIndex)
        => frontEnd && !retired && levelIndex >= 0 && levelIndex <= LastHintLevel;

    /// <summary>Whether reaching <paramref name="levelIndex"/> means the last hinted level is cleared.</summary>
    public static bool Retires(int levelIndex) => levelIndex > LastHintLevel;

    public static bool Done(float heldSeconds, float dragged) => heldSeconds >= HoldSeconds && dragged >= DragDistance;
}
