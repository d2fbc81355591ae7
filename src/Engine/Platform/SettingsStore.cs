using System.Text.Json;

namespace Bumpfall.Engine;

/// <summary>
/// The key-value settings store: string keys to strings in one file. <see cref="Save"/> writes a
/// temporary file, flushes it to disk, renames it over the old one and syncs the folder, so a crash
/// or a power cut leaves the old or the new content, never a torn or an older file. Reading keeps
/// every key whose value reads; a file that cannot be read at all reads as empty with a warning. A
/// file that was not taken as it stood is kept as <c>FILE.bad.1</c> (the newest) … <c>FILE.bad.5</c>.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Largest file read; anything bigger is not a settings file.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>How many rejected copies are kept beside the file.</summary>
    public const int KeptBadCopies = 5;

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    byte[]? lastRead;

    /// <summary>The file, or "" for a store that lives in memory only.</summary>
    public string FilePath { get; }

    /// <summary>
    /// When set, <see cref="Save"/> writes nothing (another copy of the game holds the data folder).
    /// </summary>
    internal bool ReadOnly => ReadOnlyReason != null;

    /// <summary>Why saves are skipped (for the player), or null when they are written.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Stops <see cref="Save"/> from writing, for <paramref name="reason"/>.</summary>
    public void MakeReadOnly(string reason) => ReadOnlyReason ??= reason;

    /// <summary>The message of the last failed save, or null when the last save worked.</summary>
    internal string? LastSaveError { get; private set; }

    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Reload();
    }

    SettingsStore()
    {
        FilePath = "";
    }

    /// <summary>A store that is never read from or written to disk.</summary>
    internal static SettingsStore InMemory() => new();

    /// <summary>The process-wide store the game uses; hosts open it in the data folder. Until then it lives in memory.</summary>
    public static SettingsStore Current { get; set; } = InMemory();

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>
    /// Writes every value to disk atomically. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the disk refuses; the old file then stays.
    /// </summary>
    public void Save()
    {
        if (FilePath.Length == 0 || ReadOnly) return;
        string dir = Path.GetDirectoryName(FilePath)!;
        string temp = FilePath + ".tmp";
        try
        {
            SafeFile.CreatePrivateFolder(dir);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(values);
            using (var fs = SafeFile.CreatePrivate(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            SafeFile.SyncFolder(dir);
            LastSaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveError = e.Message;
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    internal void Reload()
    {
        values.Clear();
        lastRead = null;
        if (FilePath.Length == 0) return;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadRegular(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {Path.GetFileName(FilePath)} could not be read ({e.Message}); starting from empty settings, no save will replace it.");
            // What cannot be read cannot be kept aside either; writing over it would lose it for good.
            MakeReadOnly($"{Path.GetFileName(FilePath)} cannot be read");
            return;
        }
        lastRead = bytes;
        var dropped = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(JsonText.ReplaceLoneSurrogates(JsonText.FromUtf8(bytes)), new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            Log.Warning($"Settings file {Path.GetFileName(FilePath)} is not JSON ({e.Message}); starting from empty settings.");
            KeepBadCopy();
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings file {Path.GetFileName(FilePath)} holds a {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object; starting from empty settings.");
                KeepBadCopy();
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                else dropped.Add(p.Name);
            }
        }
        if (dropped.Count > 0)
        {
            Log.Warning($"Settings file {Path.GetFileName(FilePath)}: the value of {string.Join(", ", dropped)} is not text and was dropped; the other keys are kept.");
            KeepBadCopy();
        }
    }

    /// <summary>
    /// Keeps the file as it was last read as <c>FILE.bad.1</c>, moving older copies up to
    /// <see cref="KeptBadCopies"/>; the framework calls it when it had to repair a value of the file.
    /// </summary>
    public void KeepBadCopy()
    {
        if (lastRead == null || FilePath.Length == 0) return;
        byte[] bytes = lastRead;
        lastRead = null; // one copy per read
        try
        {
            for (int n = KeptBadCopies - 1; n >= 1; n--)
            {
                string from = BadCopyPath(n);
                if (File.Exists(from)) File.Move(from, BadCopyPath(n + 1), overwrite: true);
            }
            string temp = BadCopyPath(1) + ".tmp";
            using (var fs = SafeFile.CreatePrivate(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, BadCopyPath(1), overwrite: true);
            Log.Warning($"Settings file {Path.GetFileName(FilePath)} as it was read is kept as {Path.GetFileName(BadCopyPath(1))}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {Path.GetFileName(FilePath)}: no copy of the rejected content could be kept ({e.Message}).");
        }
    }

    /// <summary>The path of the n-th newest rejected copy (1 = newest).</summary>
    internal string BadCopyPath(int n) => FilePath + ".bad." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
