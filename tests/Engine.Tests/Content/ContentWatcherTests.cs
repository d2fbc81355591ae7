/*
 * Runs ContentWatcher against real files in a uniquely named temporary folder that is made for
 * each test and deleted afterwards. Write stamps each file with an explicit modification time, the
 * tests then call Poll by hand, and the result is compared with the full paths given to Watch. A
 * Poll with nothing to report gives null.
 */
using System.Diagnostics;

namespace Bumpfall.Engine.Tests.Content;

public sealed class ContentWatcherTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "bumpfall-watch-" + Guid.NewGuid().ToString("N"));

    public ContentWatcherTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string Write(string name, string text, int secondsAhead)
    {
        string file = Path.Combine(root, name);
        File.WriteAllText(file, text);
        // Stamps a clock tick cannot blur: each write is seconds apart on disk.
        File.SetLastWriteTimeUtc(file, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(secondsAhead));
        return file;
    }

    /// <summary>
    /// Gives up with null after 20 seconds, so a report that stays away fails the caller's
    /// assertion instead of hanging the run.
    /// </summary>
    static IReadOnlyList<string>? PollUntilReported(ContentWatcher watcher)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (watcher.Poll() is { } changed) return changed;
            Thread.Sleep(5);
        }
        return null;
    }

    [Fact]
    public void Reports_each_change_to_a_watched_file_once_and_ignores_the_others()
    {
        string level = Write("level.json", "{}", 0);
        Write("other.json", "{}", 0);
        string arena = Write("arena.json", "{}", 0);
        using var watcher = new ContentWatcher(root, quiet: TimeSpan.Zero, scanInterval: TimeSpan.Zero);
        watcher.Watch([level, arena]);
        // Files that exist when Watch is called are the starting point, not a change.
        Assert.Null(watcher.Poll());

        Write("other.json", "{ \"a\": 1 }", 1);
        Assert.Null(watcher.Poll());

        Write("level.json", "{ \"a\": 1 }", 2);
        Assert.Equal([level], watcher.Poll());
        Assert.Null(watcher.Poll());

        File.Delete(arena);
        Assert.Equal([arena], watcher.Poll());
    }

    [Fact]
    public void A_file_still_being_written_is_reported_only_once_it_stands_still()
    {
        string level = Write("level.json", "{}", 0);
        // With a zero scan interval, only the 50 ms quiet time holds a report back.
        using var watcher = new ContentWatcher(root, quiet: TimeSpan.FromMilliseconds(50), scanInterval: TimeSpan.Zero);
        watcher.Watch([level]);

        Write("level.json", "{ \"hal", 1);
        // Seen for the first time: not yet, the writer may not be done.
        Assert.Null(watcher.Poll());
        Write("level.json", "{ \"half\": 1 }", 2);
        // The stamp moved again since the last poll, so the file has not stood still yet.
        Assert.Null(watcher.Poll());
        Assert.Equal([level], PollUntilReported(watcher));
        Assert.Null(watcher.Poll());
    }
}
