/// <summary>What the game keeps between runs: the index of the level to play next.</summary>
[Serializable]
public sealed class UserData
{
    [SerializeField] int levelIndex;

    /// <summary>Counted over the whole play history; not reduced by the table length.</summary>
    public int LevelIndex
    {
        get => levelIndex;
        set => levelIndex = value;
    }
}
