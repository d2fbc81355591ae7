/*
 * Puts damaged, oversized or non-regular files where the settings store expects its JSON, then
 * checks what can be read, what is copied aside and what is written back. Most tests write the bad
 * content to File0, open a SettingsStore on it, and open a second store after Save to see what
 * really reached the disk. Log warnings are collected by the base fixture. The last tests cover
 * the helpers for regular files, file permissions and the lock on the data folder.
 */
using System.Text.Json;

namespace Bumpfall.Engine.Tests.Settings;

/// <summary>What the store does with files it cannot take as they stand: keep what reads, keep a copy, never hang or crash.</summary>
public sealed class SettingsStoreRepairTests : StoreFolderFixture
{
    string File0 => Path.Combine(dir, "settings.json");

    [Theory]
    // a value that is not text costs only its own key
    [InlineData("{\"save\":\"kept\",\"bad\":1}", "kept")]
    [InlineData("{\"bad\":[1,2],\"save\":\"kept\",\"also\":{\"x\":1}}", "kept")]
    // a lone surrogate escape is replaced, not a reason to drop the file
    [InlineData("{\"save\":\"ab\\ud800cd\"}", "ab\ufffdcd")]
    [InlineData("{\"save\":\"\\udc00\"}", "\ufffd")]
    // a proper pair and an escaped backslash before "ud800" stay as they are
    [InlineData("{\"save\":\"\\ud83d\\ude00\"}", "\ud83d\ude00")]
    [InlineData("{\"save\":\"\\\\ud800\"}", "\\ud800")]
    [InlineData("{\"save\":\"a\\u0000b\"}", "a\0b")]
    public void Values_that_read_are_kept(string stored, string expected)
    {
        // The value is checked twice: as repaired in memory, then through a second store after
        // Save. The second read shows that a replaced surrogate or an embedded null character
        // survives being written and parsed again.
        File.WriteAllText(File0, stored);
        var store = new SettingsStore(File0);
        Assert.Equal(expected, store.GetString("save"));
        Assert.False(store.ReadOnly);
        store.Save();
        Assert.Equal(expected, new SettingsStore(File0).GetString("save"));
    }

    [Fact]
    public void Invalid_utf8_bytes_do_not_reject_the_file()
    {
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so each one decodes to its own
        // replacement character: two bad bytes give two U+FFFD after the "a". The key behind them
        // must still be found.
        File.WriteAllBytes(File0, [.. "{\"save\":\"a"u8, 0xFF, 0xFE, .. "\",\"k\":\"v\"}"u8]);
        var store = new SettingsStore(File0);
        Assert.Equal("v", store.GetString("k"));
        Assert.Equal("a\ufffd\ufffd", store.GetString("save"));
    }

    [Fact]
    public void Rejected_files_are_kept_as_the_last_five_numbered_copies()
    {
        for (int i = 1; i <= 7; i++)
        {
            // Each round overwrites the good file saved by the round before, so every new store
            // meets a broken file and has to make another copy.
            File.WriteAllText(File0, "broken " + i);
            var store = new SettingsStore(File0);
            store.SetString("k", "v");
            store.Save();
        }
        // Copy 1 is the newest. After seven rounds, n = 1 expects "broken 7" and n = 5 expects
        // "broken 3"; rounds 1 and 2 have dropped off the end.
        for (int n = 1; n <= SettingsStore.KeptBadCopies; n++)
            Assert.Equal("broken " + (8 - n), File.ReadAllText(File0 + ".bad." + n));
        Assert.False(File.Exists(File0 + ".bad.6"));
    }

    [Fact]
    public void A_folder_in_place_of_the_copy_is_a_warning()
    {
        // A folder already holds the name of the first copy, so the copy cannot be written there.
        // The store must still open, warn, and replace the broken file on the next save.
        Directory.CreateDirectory(File0 + ".bad.1");
        File.WriteAllText(File0, "broken");
        var store = new SettingsStore(File0);
        Assert.Contains(warnings, w => w.Contains("no copy"));
        store.SetString("k", "v");
        store.Save();
        Assert.Equal("v", new SettingsStore(File0).GetString("k"));
    }

    public static TheoryData<string, string> NotRegular => new()
    {
        { "fifo", "FIFO" },
        { "folder", "folder" },
        { "huge", "larger" },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void Files_that_are_not_plain_settings_are_not_read_and_not_overwritten(string kind, string message)
    {
        switch (kind)
        {
            case "fifo":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", File0)) Assert.True(mk.WaitForExit(5000));
                break;
            case "folder":
                Directory.CreateDirectory(File0);
                break;
            case "huge":
                // SetLength gives the file its size without writing content; one byte over the
                // limit is the smallest size that must be refused.
                using (var fs = File.Create(File0)) fs.SetLength(SettingsStore.MaxFileBytes + 1);
                break;
        }
        // A FIFO without a writer would block a plain open forever.
        SettingsStore? store = null;
        // The store is opened on a background thread so that a blocked open fails the Join below
        // after five seconds and cannot keep the test process alive.
        var open = new Thread(() => store = new SettingsStore(File0)) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(5000), "reading the store hung");
        // The warning was logged on the other thread, so pending messages are delivered here
        // before the list is examined.
        Log.DeliverPending();
        Assert.NotNull(store);
        Assert.Contains(warnings, w => w.Contains(message));
        Assert.True(store.ReadOnly);
        store.SetString("k", "v");
        store.Save();
        Assert.Equal(kind == "folder", Directory.Exists(File0));
    }

    [Fact]
    public void A_device_is_refused()
    {
        var e = Assert.ThrowsAny<IOException>(() => SafeFile.ReadRegular("/dev/zero", 1024));
        Assert.Contains("device", e.Message);
    }

    [Fact]
    public void The_store_before_a_host_opens_one_lives_in_memory()
    {
        var store = SettingsStore.InMemory();
        store.SetString("k", "v");
        store.Save();
        Assert.Equal("", store.FilePath);
        Assert.Equal("v", store.GetString("k"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Saved_files_and_new_folders_are_private_whatever_the_umask()
    {
        string file = Path.Combine(dir, "sub", "settings.json");
        // The "sub" folder does not exist yet, so saving has to create it, and the mode of both
        // the folder and the file can be checked.
        var store = new SettingsStore(file);
        store.SetString("k", "v");
        store.Save();
        Assert.Equal(SafeFile.PrivateFile, File.GetUnixFileMode(file));
        Assert.Equal(SafeFile.PrivateFolder, File.GetUnixFileMode(Path.GetDirectoryName(file)!));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal("v", doc.RootElement.GetProperty("k").GetString());
    }

    [Fact]
    public void A_second_lock_on_the_data_folder_is_refused_until_the_first_is_released()
    {
        // The inner scope disposes the first lock before the third attempt; while it is held, a
        // second attempt returns null and does not wait or throw.
        using (var first = DataFolderLock.TryAcquire(dir))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(dir));
        }
        using var again = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(again);
    }
}
