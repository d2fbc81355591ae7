/*
 * Tests which events may change the saved level index, using levels that cannot load and an index
 * at the top of the int range. BreakLevels copies the content, damages chosen level files and
 * switches Resources.Root to the copy, so it must run before the scene opens. The index in
 * Main.UserData may then run ahead of the saved one, which SavedIndex reads back from the save.
 */
namespace Bumpfall.Game.Tests.Game;

/// <summary>The saved level index moves only by play: not by a level that fails to load, and never past int.MaxValue.</summary>
public sealed class LevelIndexTests : IDisposable
{
    readonly GameFixture fx = new();
    readonly string content = Path.Combine(Path.GetTempPath(), "bumpfall-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken before a test can switch the root, so that Dispose can restore it.
    /// </summary>
    readonly string realRoot = Resources.Root;

    public void Dispose()
    {
        fx.Dispose();
        Resources.Root = realRoot;
        // The folder exists only if BreakLevels ran; otherwise Delete throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    int SavedIndex() => fx.Main.SystemService!.LoadUserData<UserData>().LevelIndex;

    /// <summary>A copy of the content whose level files at these table entries (of every table) are broken.</summary>
    void BreakLevels(params int[] entries)
    {
        foreach (string file in Directory.EnumerateFiles(realRoot, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(realRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (string table in Directory.EnumerateFiles(Path.Combine(content, "LevelTables")))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(table));
            var names = doc.RootElement.GetProperty("levelNames");
            foreach (int entry in entries)
            {
                // Tables may differ in length, so an entry past the end of one is skipped. The
                // text written is cut off after the name and cannot be parsed.
                if (entry < names.GetArrayLength())
                    File.WriteAllText(Path.Combine(content, "Levels", names[entry].GetString() + ".json"), "{ \"name\": ");
            }
        }
        Resources.Root = content;
    }

    [Fact]
    public void A_level_that_fails_to_load_is_skipped_without_changing_the_saved_index_and_a_clear_counts_from_the_one_played()
    {
        BreakLevels(3);
        fx.Open(level: 3);
        Assert.Equal(3, SavedIndex());
        // Another table's broken entry may be the next one here too, so the level played is some later one.
        int played = fx.Main.UserData.LevelIndex;
        // Entry 3 fails, so 4 is played, or 5 if entry 4 names a file broken through another
        // table.
        Assert.InRange(played, 4, 5);
        Assert.Null(Notices.Fatal);
        fx.Host.Run(30);
        Assert.Equal(3, SavedIndex());
        fx.Level.ForceClear();
        // The clear saves one past the level played, not one past the saved index: playing 4 saves
        // 5, although 3 was stored.
        Assert.True(fx.Host.RunUntil(() => SavedIndex() == played + 1, 60 * 4));
    }

    [Fact]
    public void When_no_level_loads_the_game_stops_with_one_message_naming_the_table_and_the_index()
    {
        BreakLevels(0, 1, 2);
        fx.Open(level: 0);
        fx.Host.Run(5);
        Assert.NotNull(Notices.Fatal);
        Assert.Contains("LevelTable_", Notices.Fatal);
        Assert.Equal(0, SavedIndex());
        Assert.Null(fx.Main.Level);
        // The message must be logged exactly once, even though five more frames ran after the
        // failure.
        Assert.Single(fx.Errors, e => e == Notices.Fatal);
        Assert.DoesNotContain(fx.Errors, e => e.Contains("NullReference"));
        Assert.Contains(fx.Logs.Messages, m => m.Message.Contains("is entry 0 of LevelTables/LevelTable_"));
    }

    [Fact]
    public void Clears_at_the_largest_index_do_not_wrap_round()
    {
        // The first clear reaches int.MaxValue; at the second and third a plain increment would
        // wrap to a negative index.
        fx.Open(level: int.MaxValue - 1);
        for (int clear = 0; clear < 3; clear++)
        {
            var level = fx.Level;
            level.ForceClear();
            Assert.True(fx.Host.RunUntil(() => fx.Main.Level != level, 60 * 6));
        }
        Assert.Equal(int.MaxValue, SavedIndex());
    }
}
