/*
 * Writes each finished attempt to its own file, then updates the level's best if it was cleared,
 * then deletes the oldest attempts. Pruning comes last so that the new file is counted. I/O and
 * access errors anywhere on that path end in one logged warning in Save, not in the caller.
 */
using System.Globalization;

/// <summary>
/// The replays folder: the last <see cref="KeptAttempts"/> attempts, plus per level the cleared
/// attempt that took the least game time.
/// </summary>
public static class ReplayStore
{
    public const int KeptAttempts = 20;
    public const string Extension = ".bfr";

    public static void Save(string folder, Replay replay)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = replay.Write();
            // UTC at fixed width keeps the names in time order for Prune, even when local clocks
            // change.
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string name = $"attempt-{stamp}-L{replay.LevelIndex.ToString("000", CultureInfo.InvariantCulture)}-{replay.Result.ToString().ToLowerInvariant()}{Extension}";
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            if (replay.Result == Replay.Outcome.Cleared) KeepIfBest(folder, replay, bytes);
            Prune(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay could not be kept in {folder}: {e.Message}");
        }
    }

    /// <summary>
    /// Pads to three digits: level 7 gives best-L007.bfr.
    /// </summary>
    public static string BestPath(string folder, int levelIndex)
        => Path.Combine(folder, $"best-L{levelIndex.ToString("000", CultureInfo.InvariantCulture)}{Extension}");

    static void KeepIfBest(string folder, Replay replay, byte[] bytes)
    {
        string path = BestPath(folder, replay.LevelIndex);
        if (File.Exists(path))
        {
            try
            {
                var old = Replay.Load(path);
                // A tie keeps the older file.
                if (old.Result == Replay.Outcome.Cleared && old.PlaySeconds <= replay.PlaySeconds) return;
            }
            catch (InvalidDataException)
            {
                // A damaged best is replaced by a sound one.
            }
        }
        // Writing beside the target and then moving over it means a failed write leaves the
        // previous best whole.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, true);
    }

    static void Prune(string folder)
    {
        // The prefix keeps best files out of the count and the deletion.
        var attempts = Directory.GetFiles(folder, "attempt-*" + Extension);
        if (attempts.Length <= KeptAttempts) return;
        // The names start with the time, so ordinal order is age.
        Array.Sort(attempts, StringComparer.Ordinal);
        // With 23 attempts, indices 0 to 2 go and 20 stay.
        for (int i = 0; i < attempts.Length - KeptAttempts; i++) File.Delete(attempts[i]);
    }
}
