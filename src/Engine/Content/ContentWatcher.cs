using System.Diagnostics;

namespace Bumpfall.Engine;

/// <summary>
/// Tells the main thread which of a set of content files changed on disk. A file-system watcher on the
/// content root wakes the check at once; a scan of the files' stamps every half second catches what the
/// watcher misses (network folders, editors that swap files). A change is reported only after the files
/// have stood still for the quiet time, so a file still being written is not read half done.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    readonly record struct Stamp(bool Exists, long Ticks, long Length);

    readonly Dictionary<string, Stamp> watched = new(StringComparer.Ordinal);
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly TimeSpan quiet;
    readonly TimeSpan scanInterval;
    readonly FileSystemWatcher? events;
    volatile bool woken;
    TimeSpan? lastScan;
    // The stamps seen at the last scan that differed from the watched ones, and since when they stand.
    Dictionary<string, Stamp>? moving;
    TimeSpan movingSince;

    public ContentWatcher(string root, TimeSpan? quiet = null, TimeSpan? scanInterval = null)
    {
        this.quiet = quiet ?? TimeSpan.FromMilliseconds(200);
        this.scanInterval = scanInterval ?? TimeSpan.FromMilliseconds(500);
        try
        {
            events = new FileSystemWatcher(root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            events.Changed += Wake;
            events.Created += Wake;
            events.Deleted += Wake;
            events.Renamed += Wake;
            events.Error += (_, _) => woken = true;
            events.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // Out of inotify watches and the like: the scan alone still finds every change.
            events?.Dispose();
            events = null;
            Log.Warning($"Content changes are found by scanning only: {e.Message}");
        }
    }

    void Wake(object sender, FileSystemEventArgs e) => woken = true;

    /// <summary>Watches exactly <paramref name="files"/> from now on, as they are on disk now.</summary>
    public void Watch(IEnumerable<string> files)
    {
        watched.Clear();
        foreach (string f in files) watched[f] = StampOf(f);
        moving = null;
    }

    /// <summary>
    /// Call once a frame on the main thread: the watched files that changed and have since stood still
    /// for the quiet time (each reported once), or null.
    /// </summary>
    public IReadOnlyList<string>? Poll()
    {
        var now = clock.Elapsed;
        if (!woken && moving == null && lastScan is { } last && now - last < scanInterval) return null;
        woken = false;
        lastScan = now;
        Dictionary<string, Stamp>? seen = null;
        foreach (var (file, stamp) in watched)
        {
            var current = StampOf(file);
            if (current == stamp) continue;
            (seen ??= new(StringComparer.Ordinal))[file] = current;
        }
        if (seen == null)
        {
            moving = null;
            return null;
        }
        if (moving == null || !SameStamps(moving, seen))
        {
            moving = seen;
            movingSince = now;
            if (quiet > TimeSpan.Zero) return null;
        }
        if (now - movingSince < quiet) return null;
        foreach (var (file, stamp) in seen) watched[file] = stamp;
        moving = null;
        return [.. seen.Keys];
    }

    static bool SameStamps(Dictionary<string, Stamp> a, Dictionary<string, Stamp> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (file, stamp) in a)
        {
            if (!b.TryGetValue(file, out var other) || other != stamp) return false;
        }
        return true;
    }

    static Stamp StampOf(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? new Stamp(true, info.LastWriteTimeUtc.Ticks, info.Length) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    public void Dispose() => events?.Dispose();
}
