/// <summary>Choices made on the command line that the game reads at start.</summary>
public static class LaunchOptions
{
    /// <summary>Level index to start at (--level), or null to use the saved one.</summary>
    public static int? Level { get; set; }

    /// <summary>Level to start at by name (--level NAME, the file name under Levels/), or null.</summary>
    public static string? LevelName { get; set; }

    /// <summary>Seed of the random source (--seed), or null for a time-based one.</summary>
    public static int? Seed { get; set; }
}
