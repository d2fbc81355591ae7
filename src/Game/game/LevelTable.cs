/// <summary>One game variant: its settings and its levels in play order (an asset record), with the loads it names.</summary>
public sealed class LevelTable
{
    const string TablePrefix = "LevelTables/LevelTable_";
    const string FallbackTable = "LevelTables/LevelTable_0";
    const string FallbackSoundTable = "SoundTables/SoundTable_0";
    const string FallbackPlayer = "Players/Player0";

    [SerializeField] GameSettings settings = new();
    [SerializeField] string[] levelNames = [];

    public LevelTable()
    {
    }

    public LevelTable(GameSettings settings, string[] levelNames)
    {
        this.settings = settings;
        this.levelNames = levelNames;
    }

    public GameSettings Settings => settings ??= new();

    public IReadOnlyList<string> LevelNames => levelNames ??= [];

    /// <summary>The resource path the table was loaded from (for messages).</summary>
    public string Name { get; private set; } = "LevelTable";

    public static LevelTable? Load(string name)
    {
        var table = Resources.Load<LevelTable>(TablePrefix + name);
        if (table != null)
        {
            table.Name = TablePrefix + name;
            return table;
        }
        Log.Warning("LevelTableが見つからなかったのでLevelTable_0を使います");
        table = Resources.Load<LevelTable>(FallbackTable);
        if (table != null) table.Name = FallbackTable;
        return table;
    }

    public SoundTable? LoadSoundTable()
    {
        string name = Settings.SoundTableName;
        if (string.IsNullOrEmpty(name)) return null;
        var table = Resources.Load<SoundTable>("SoundTables/" + name);
        if (table != null) return table;
        Log.Warning("SoundTableが見つからなかったのでSoundTable_0を使います");
        table = Resources.Load<SoundTable>(FallbackSoundTable);
        if (table != null) return table;
        Log.Warning("なんかSoundTable_0も見つからなかった");
        return null;
    }

    public EnemyTable? LoadEnemyTable()
    {
        string name = Settings.EnemyTableName;
        if (string.IsNullOrEmpty(name)) return null;
        var table = Resources.Load<EnemyTable>("EnemyTables/" + name);
        if (table != null) return table;
        Log.Warning("EnemyTableが見つからなかったので使いません");
        return null;
    }

    public Player? LoadPlayerPrefab()
    {
        var player = Resources.Load<Player>("Players/" + Settings.PlayerPrefabName);
        if (player != null) return player;
        Log.Warning("Playerが見つからなかったのでPlayer0を使います");
        return Resources.Load<Player>(FallbackPlayer);
    }

    public TargetCursor? LoadTargetCursorPrefab()
    {
        string name = Settings.TargetCursorPrefabName;
        if (string.IsNullOrEmpty(name)) return null;
        var cursor = Resources.Load<TargetCursor>("Cursors/" + name);
        if (cursor != null) return cursor;
        Log.Warning("TargetCursorが見つからなかったので使いません");
        return null;
    }

    /// <summary>The resource path of the level at <paramref name="index"/> (the list repeats past its end), or null for an empty table.</summary>
    public string? LevelPath(int index)
    {
        var names = LevelNames;
        if (names.Count == 0) return null;
        // A negative index (never produced by the game itself) counts back from the end.
        return "Levels/" + names[((index % names.Count) + names.Count) % names.Count];
    }

    /// <summary>The level template for <paramref name="index"/>; the list repeats past its end.</summary>
    public Level? LoadLevelPrefab(int index)
    {
        var names = LevelNames;
        if (names.Count == 0) return null;
        int i = ((index % names.Count) + names.Count) % names.Count;
        string path = LevelPath(index)!;
        var level = Resources.Load<Level>(path);
        if (level != null) return level;
        Log.Exception(new FileNotFoundException("レベルがないよ!! ファイル名=" + path));
        // The framework's message names only the file; say which table entry asked for it.
        Log.Warning($"Level {path} is entry {i.ToString(System.Globalization.CultureInfo.InvariantCulture)} of {Name} (level index {index.ToString(System.Globalization.CultureInfo.InvariantCulture)}); it could not be loaded, see the messages above for the file and place.");
        return null;
    }
}
