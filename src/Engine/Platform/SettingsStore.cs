namespace Bumpfall.Engine;

/// <summary>
/// The key-value settings store: string keys to strings in one file. <see cref="Save"/> writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash leaves the old
/// or the new content, never a torn file. An unreadable file reads as empty with a warning.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string FilePath { get; }

    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Reload();
    }

    /// <summary>The process-wide store the game uses; hosts open it in the data folder.</summary>
    public static SettingsStore Current { get; set; } = new(Path.Combine(Path.GetTempPath(), "bumpfall-settings.json"));

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>Writes every value to disk atomically.</summary>
    public void Save()
    {
        string dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        byte[] bytes = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(values);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    public void Reload()
    {
        values.Clear();
        if (!File.Exists(FilePath)) return;
        try
        {
            var read = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(FilePath));
            if (read != null)
            {
                foreach (var (k, v) in read)
                {
                    if (k != null && v != null) values[k] = v;
                }
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{FilePath}' could not be read ({e.Message}); starting from empty settings. The file is kept as {Path.GetFileName(FilePath)}.bad.");
            values.Clear();
            try { File.Copy(FilePath, FilePath + ".bad", overwrite: true); } catch (IOException) { }
        }
    }
}
