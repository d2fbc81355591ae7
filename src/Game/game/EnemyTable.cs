/// <summary>Swaps the enemies that spawners name for others, for a whole level table (an asset record).</summary>
public sealed class EnemyTable
{
    [SerializeField] Entry[] entries = [];
    Dictionary<string, string>? cache;

    public EnemyTable()
    {
    }

    public EnemyTable(Entry[] entries) => this.entries = entries ?? [];

    /// <summary>The name to load instead of <paramref name="enemyName"/>; replacements do not chain.</summary>
    public string Replace(string enemyName)
    {
        cache ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (cache.TryGetValue(enemyName, out var cached)) return cached;
        foreach (var e in entries)
        {
            if (e == null || e.Key != enemyName) continue;
            cache[enemyName] = e.Value;
            return e.Value;
        }
        return enemyName;
    }

    public void ResetCache() => cache = null;

    [Serializable]
    public sealed class Entry
    {
        [SerializeField] string key = "";
        [SerializeField] string value = "";

        public Entry()
        {
        }

        public Entry(string key, string value)
        {
            this.key = key;
            this.value = value;
        }

        public string Key => key;

        public string Value => value;
    }
}
