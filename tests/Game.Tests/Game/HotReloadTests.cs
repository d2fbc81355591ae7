/*
 * Edits a private copy of the content on disk while a level runs, and checks what the game does
 * with each change. The constructor makes the copy and points Resources.Root at it, Start opens
 * the first level and gives Main a watcher on that folder, Edit changes a file, and StepUntil runs
 * frames until the reload or the error shows. Main.Reloads tells a reload from a plain restart,
 * and Notices.ContentProblem carries the error text. Resources.Root and Main.HotReloadEnabled are
 * static, so Dispose has to put them back.
 */
using System.Diagnostics;
using Bumpfall.Game.Tests.Service;

namespace Bumpfall.Game.Tests.Game;

/// <summary>The running level reloads from a copy of the content when its files are edited, and keeps playing through a broken edit.</summary>
public sealed class HotReloadTests : IDisposable
{
    readonly GameFixture fx = new();
    readonly string content = TestFolders.Create("bumpfall-hotreload-");

    /// <summary>
    /// The root must point at the copy before Start opens the scene, or the level would load from
    /// the real content and edits to the copy would not concern it.
    /// </summary>
    public HotReloadTests()
    {
        Copy(ServiceFixture.FindContent(), content);
        Resources.Root = content;
        Main.HotReloadEnabled = true;
    }

    /// <summary>
    /// The scene's services go first, then the root returns to the real content, and only then is
    /// the copy deleted, so the root does not name a deleted folder.
    /// </summary>
    public void Dispose()
    {
        Main.HotReloadEnabled = false;
        fx.Dispose();
        Resources.Root = ServiceFixture.FindContent();
        TestFolders.Remove(content);
    }

    static void Copy(string from, string to)
    {
        // File.Copy does not create folders, so the whole tree is made first. The next line
        // matters when the source has no subfolders, as creating a subfolder creates its parents
        // too.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    string PathOf(string relative) => Path.Combine(content, relative);

    void Edit(string relative, string from, string to)
    {
        string file = PathOf(relative);
        string text = File.ReadAllText(file);
        // Replace leaves the text as it is when nothing matches; without this check a changed
        // content file would show up only as a reload that times out.
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
        // A write inside the same clock tick with the same length would look unchanged.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
    }

    Main Start()
    {
        var main = fx.Open(level: 0);
        // With both times at zero the watcher has no quiet period or scan interval to sit out, so
        // an edit can be noticed within the next frames.
        main.UseWatcher(new ContentWatcher(content, quiet: TimeSpan.Zero, scanInterval: TimeSpan.Zero));
        return main;
    }

    /// <summary>Steps frames until <paramref name="done"/>, bounded by wall time, not a frame count.</summary>
    bool StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is checked between frames, so a timeout returns false and the caller's
            // Assert.True reports it.
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) return false;
            fx.Host.Step();
        }
        return true;
    }

    static Vector3 ArenaSize(Level level) => level.SceneObject.Transform.Find("Arena")!.SceneObject.GetComponent<BoxCollider>()!.Size;

    [Fact]
    public void The_level_knows_its_files_down_to_nested_templates_and_materials()
    {
        var main = Start();
        Assert.Equal("Levels/Level_01", main.LevelPath);
        foreach (string f in new[] { "Levels/Level_01.json", "Arenas/Island.json", "Materials/Arena.json" })
            Assert.Contains(PathOf(f), main.LevelFiles);
    }

    [Fact]
    public void An_edit_reloads_the_level_afresh_with_the_camera_where_it_was()
    {
        var main = Start();
        var before = fx.Level;
        Assert.Equal(new Vector3(12, 1, 12), ArenaSize(before));
        var camera = main.MainCamera!.Transform;
        var start = camera.Position;
        // Somewhere a fresh start would never put it.
        var away = start + new Vector3(40, 0, 0);
        camera.Position = away;

        Edit("Levels/Level_01.json", "\"size\": [12, 1, 12]", "\"size\": [8, 1, 8]");
        // Level can be null during the swap, so the wait asks for a new, non-null level as well as
        // the reload count.
        Assert.True(StepUntil(() => main.Level != null && main.Level != before && main.Reloads == 1));

        Assert.Equal(new Vector3(8, 1, 8), ArenaSize(fx.Level));
        Assert.Equal(Level.StateType.None, fx.Level.State);
        Assert.Equal(0, main.UserData.LevelIndex);
        // The camera may move while frames run, so only more than 10 of the 40 units must remain;
        // a reset would leave it near the start.
        Assert.True(camera.Position.X - start.X > 10f, $"the camera went back to the start: {camera.Position} (start {start})");
        Assert.Null(Notices.ContentProblem);
    }

    /// <summary>
    /// Each row breaks the content in another way and at another depth: a stray bracket in the
    /// level file, an unknown component type in a nested template, and an unknown field in a
    /// material.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        // file, text replaced, what the broken text is, what the message must name
        { "Levels/Level_01.json", "\"hurryAfter\": 40", "\"hurryAfter\": 40 ]", "content/Levels/Level_01.json: line" },
        { "Arenas/Island.json", "\"type\": \"Ground\"", "\"type\": \"NoSuchComponent\"", "content/Arenas/Island.json" },
        { "Materials/Arena.json", "\"shader\": \"Lit\",", "\"shader\": \"Lit\", \"noSuchField\": 1,", "content/Materials/Arena.json" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_edit_keeps_the_last_good_level_with_the_error_and_the_fix_reloads(string file, string from, string to, string named)
    {
        var main = Start();
        var running = fx.Level;
        string good = File.ReadAllText(PathOf(file));

        Edit(file, from, to);
        Assert.True(StepUntil(() => Notices.ContentProblem != null));
        Assert.Contains(named, Notices.ContentProblem);
        // One more frame after the error appears, to show that the swap does not follow late.
        fx.Host.Step();
        Assert.Same(running, main.Level);
        Assert.Equal(0, main.Reloads);

        // A restart while the file is broken plays the last good version, not the next level.
        main.RestartLevel();
        Assert.True(StepUntil(() => main.Level != running));
        Assert.Equal(0, main.UserData.LevelIndex);
        Assert.Equal(new Vector3(12, 1, 12), ArenaSize(fx.Level));

        File.WriteAllText(PathOf(file), good);
        // Edit stamped the broken file 5 seconds ahead, so the restored one is stamped 10 ahead to
        // get a different, later time.
        File.SetLastWriteTimeUtc(PathOf(file), DateTime.UtcNow.AddSeconds(10));
        var broken = fx.Level;
        // The count goes from 0 to 1 only now: the restart above replaced the level without
        // counting as a reload.
        Assert.True(StepUntil(() => main.Reloads == 1 && main.Level != broken && main.Level != null));
        Assert.Null(Notices.ContentProblem);
    }

    [Fact]
    public void An_edit_behind_the_pause_menu_reloads_and_the_game_stays_stopped_until_it_resumes()
    {
        var main = Start();
        var before = fx.Level;
        main.Pause();
        Edit("Levels/Level_01.json", "\"size\": [12, 1, 12]", "\"size\": [8, 1, 8]");
        // The reload has to finish while the time scale is 0, so it cannot depend on scaled time
        // passing.
        Assert.True(StepUntil(() => main.Reloads == 1 && main.Level != before && main.Level != null));
        Assert.Equal(new Vector3(8, 1, 8), ArenaSize(fx.Level));
        Assert.True(main.Paused);
        Assert.Equal(0f, Time.TimeScale);
        main.Resume();
        Assert.Equal(main.BaseTimeScale, Time.TimeScale);
    }

    [Fact]
    public void F5_reloads_by_hand_and_the_headless_game_does_not_watch()
    {
        // The scripted keyboard is installed before the scene opens; the pad is not needed here.
        var (keys, _) = fx.Devices();
        var main = Start();
        var before = fx.Level;
        keys.Press(Key.F5);
        fx.Host.Step();
        keys.Release(Key.F5);
        // No file was edited before the key press, so F5 must replace the level even when the
        // content is unchanged.
        Assert.True(StepUntil(() => main.Reloads == 1 && main.Level != before && main.Level != null));

        Main.HotReloadEnabled = false;
        var reloaded = fx.Level;
        Edit("Levels/Level_01.json", "\"size\": [12, 1, 12]", "\"size\": [8, 1, 8]");
        // The watcher is still attached and has no delays, so ten frames give it ample chance to
        // react; the flag alone must hold it back.
        for (int i = 0; i < 10; i++) fx.Host.Step();
        Assert.Same(reloaded, main.Level);
        Assert.Equal(1, main.Reloads);
    }
}
