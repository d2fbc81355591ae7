/*
 * Runs the game from start to exit code. Main parses the options, checks the content, screenshot
 * path, display, replay and data folder in turn, and returns 2 with a message on standard error at
 * the first one that cannot be used. It then fills the static state that the engine and the main
 * scene work from, so that block must stay ahead of the choice between RunHeadless, PlayHeadless,
 * RunWindow and the sound test. Those return the code of the run, which Main may raise to 1 for
 * logged errors before it flushes analytics, closes the log and releases the folder lock.
 */
using Bumpfall.Engine;

namespace Bumpfall.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"bumpfall: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        string? content = options.ContentDir != null ? Path.GetFullPath(options.ContentDir) : ContentFolder.Find();
        if (content == null || !Directory.Exists(content))
        {
            Console.Error.WriteLine($"bumpfall: the content folder {(content ?? "content/")} does not exist.");
            return 2;
        }
        // The check needs no window, save or log file of its own.
        if (options.CheckContent) return ContentCheck.Run(content, Console.Out);
        // Tested before the game starts, since the picture is written later and a bad path would
        // otherwise come to light after the frames had been played.
        if (options.Screenshot != null && ScreenshotProblem(options.Screenshot) is string shotProblem)
        {
            Console.Error.WriteLine($"bumpfall: {shotProblem}");
            return 2;
        }
        if (!options.Headless && !options.SoundTest && DesktopHost.MissingDisplay() is string noDisplay)
        {
            Console.Error.WriteLine($"bumpfall: {noDisplay}");
            return 2;
        }

        Replay? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = Replay.Load(Path.GetFullPath(options.Replay));
                // Compares the recording with the running version and a hash of the content
                // folder, since playback steps the real game and other level data could lead to
                // another result.
                if (replay.MismatchWith(Replay.CurrentGameVersion, ContentHash.Of(content)) is string mismatch) throw new ReplayMismatchException(mismatch);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"bumpfall: the replay {options.Replay} cannot be played: {e.Message}");
                return 2;
            }
        }

        string? chosen = options.DataDir ?? Platform.DefaultDataPath();
        if (chosen == null)
        {
            Console.Error.WriteLine("bumpfall: there is no home folder to keep the save in; pass --data-dir DIR.");
            return 2;
        }
        string dataDir = Path.GetFullPath(chosen);
        DataFolderLock? folderLock;
        // The folder has to exist before the lock and the log can be created in it. A null lock is
        // not an error here: the game goes on, and the settings store is made read-only further
        // down.
        try
        {
            SafeFile.CreatePrivateFolder(dataDir);
            folderLock = DataFolderLock.TryAcquire(dataDir);
            Log.OpenFile(Path.Combine(dataDir, "bumpfall.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bumpfall: cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }
        Platform.DataPath = dataDir;
        Bumpfall.Services.AnalyticsDatabase.DataFolder = dataDir;
        Bumpfall.Services.TestAdSettings testAds;
        if (options.TestAds != null)
        {
            string adsPath = Path.GetFullPath(options.TestAds);
            try
            {
                // The bytes are thrown away; the read is there to fail. A file named on the
                // command line that cannot be read ends the start with code 2, before LoadFile
                // parses it.
                _ = SafeFile.ReadRegular(adsPath, Bumpfall.Services.TestAdSettings.MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"bumpfall: the test ad settings file cannot be used: {e.Message}");
                return 2;
            }
            testAds = Bumpfall.Services.TestAdSettings.LoadFile(adsPath);
        }
        else
        {
            testAds = Bumpfall.Services.TestAdSettings.Load(dataDir);
        }
        Bumpfall.Services.TestAdNetwork.Configure(testAds);
        Bumpfall.Services.TestAdNetwork.AutoClose = options.AutoCloseAds;
        Bumpfall.Services.LocalStoreReview.AutoClose = options.AutoCloseAds;
        SettingsStore.Current = new SettingsStore(Path.Combine(dataDir, "settings.json"));
        if (folderLock == null)
        {
            SettingsStore.Current.MakeReadOnly("another copy of Bumpfall is using this data folder");
        }
        Resources.Root = content;
        GameContent.Initialize(typeof(Bumpfall.Labs.PhysicsSandbox).Assembly);
        // Exists looks under Resources.Root, so this test has to follow the assignment above.
        if (options.LevelName != null && !Resources.Exists("Levels/" + options.LevelName))
        {
            Console.Error.WriteLine($"bumpfall: --level {options.LevelName}: there is no level content/Levels/{options.LevelName}.json.");
            return 2;
        }
        LaunchOptions.Level = options.Level;
        LaunchOptions.LevelName = options.LevelName;
        LaunchOptions.Seed = options.Seed;
        // Without --seed every install would draw the same A/B group: take the seed from the system
        // and log it, so the run can still be replayed.
        int seed = options.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        GameRandom.InitState(seed);
        Log.Info($"Bumpfall {Platform.AppVersion}: content {Platform.PathForLog(content)}, data {Platform.HomeAsTilde(dataDir)}{(options.Headless ? ", headless" : "")}.");
        Log.Info(options.Seed != null
            ? $"Random seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)} (--seed)."
            : $"Random seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)} from the system; --seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)} replays this run.");
        // The global:: prefix is needed because Main alone means this method here. During playback
        // the replay folder is null and both instant replay and hot reload are off, so a playback
        // is not recorded again and edited content does not change it halfway.
        global::Main.PlaybackRequest = replay;
        global::Main.ReplayFolder = replay == null ? Path.Combine(dataDir, "replays") : null;
        global::Main.InstantReplayEnabled = replay == null && !options.Headless;
        // Only a window has someone looking at it while the content is edited.
        global::Main.HotReloadEnabled = replay == null && !options.Headless;

        // In a window the sound test is an ordinary scene, so it replaces the one asked for and
        // goes through RunWindow; the headless variant has a runner of its own.
        if (options.SoundTest && !options.Headless) options = options with { Scene = Ortelo.SoundTest.ScenePath };
        int code = options.SoundTest && options.Headless ? Ortelo.SoundTest.RunHeadless()
            : options.Headless && replay != null ? PlayHeadless(replay)
            : options.Headless ? RunHeadless(options) : RunWindow(options);
        // Headless runs and those with a frame count fail on logged errors: code 0 with two errors
        // becomes 1. An open-ended window session keeps its 0, and a code other than 0 is left as
        // it is.
        bool strict = options.Headless || options.Frames > 0;
        if (code == 0 && strict && Log.ErrorCount > 0)
        {
            Console.Error.WriteLine($"bumpfall: the log holds {Log.ErrorCount} error(s); see {Path.Combine(dataDir, "bumpfall.log")}.");
            code = 1;
        }
        // Rows still queued for analytics.db get a moment to land; a locked database does not hold up the exit.
        if (!Bumpfall.Services.AnalyticsDatabase.Flush(TimeSpan.FromSeconds(2)))
            Log.Warning($"{Bumpfall.Services.AnalyticsDatabase.Pending} analytics rows were not written before the exit: the database stayed busy.");
        // The log closes after the flush, which may still lead to a warning in it. The lock goes
        // last, so another copy cannot take the folder while this one is writing its log there. A
        // null lock has nothing to release.
        Log.CloseFile();
        folderLock?.Dispose();
        return code;
    }

    /// <summary>Why a screenshot could not be written to <paramref name="path"/>, or null.</summary>
    static string? ScreenshotProblem(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"--screenshot {path} is a folder; give a file name.";
        string folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return $"the screenshot folder {folder} does not exist.";
        string probe = Path.Combine(folder, ".bumpfall-write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            // Creating a file is the real test, as it covers permissions and read-only disks
            // alike. The empty using block closes the handle before the delete, which Windows
            // would refuse for an open file.
            using (File.Create(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot folder {folder} is not writable ({e.Message}).";
        }
    }

    static int RunHeadless(AppOptions options)
    {
        var host = new HeadlessHost();
        Quality.ApplyDefault();
        if (!SceneLoader.Open(options.Scene)) return 1;
        // Without a frame count the headless game runs until it is interrupted or cannot go on.
        bool stop = false;
        // Setting Cancel keeps the process alive, so the loop ends after the current step and Main
        // still gets to flush analytics and close the log.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop = true; };
        while (!stop && Notices.Fatal == null && (options.Frames <= 0 || host.FramesRun < options.Frames)) host.Step();
        Log.Info($"Ran {host.FramesRun} frames headless.");
        if (Notices.Fatal is string fatal)
        {
            Console.Error.WriteLine($"bumpfall: {fatal}");
            return 1;
        }
        return 0;
    }

    /// <summary>Plays the replay without a window and prints how it came out beside how it was recorded.</summary>
    static int PlayHeadless(Replay replay)
    {
        // Plays in steps of 1/60 s at the recorded screen size; a width or height of 0 or less
        // falls back to 540 or 960.
        var host = new HeadlessHost(1f / 60f, replay.ScreenWidth > 0 ? replay.ScreenWidth : 540, replay.ScreenHeight > 0 ? replay.ScreenHeight : 960);
        Quality.ApplyDefault();
        if (!SceneLoader.Open("Scenes/Main")) return 1;
        global::Main? main = null;
        // A limit for a playback that does not finish: a recording of 600 frames is given up after
        // 2600.
        int limit = replay.FrameCount + 2000;
        while (Notices.Fatal == null && !Platform.QuitRequested && host.FramesRun < limit)
        {
            host.Step();
            // The scene's Main may not be there after the first step, so it is looked up after
            // each one until found, then kept.
            main ??= Scene.FindFirst<global::Main>();
            if (main?.PlaybackResult != null) break;
        }
        if (Notices.Fatal is string fatal)
        {
            Console.Error.WriteLine($"bumpfall: {fatal}");
            return 1;
        }
        var result = main?.PlaybackResult;
        if (result == null)
        {
            Console.Error.WriteLine("bumpfall: the replay did not come to an end.");
            return 1;
        }
        Console.WriteLine(ReplayReport.Describe(replay, result));
        // Code 0 needs a match with the recording, so a script can use the exit code as a
        // regression test.
        return ReplayReport.Matches(replay, result) ? 0 : 1;
    }

    /// <summary>
    /// Opens the window and plays until the host's run ends. Returns 2 if the window cannot be
    /// opened and 1 if the scene does not open; the using declaration disposes the host on these
    /// ways out too.
    /// </summary>
    static int RunWindow(AppOptions options)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrames = options.ScreenshotFrames,
            Width = options.Window?.Width ?? 540,
            Height = options.Window?.Height ?? 960,
            // A size asked for on the command line wins over the remembered one.
            RememberWindow = options.Window == null,
            Uncapped = options.Uncapped,
        });
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            Console.Error.WriteLine($"bumpfall: {e.Message}");
            return 2;
        }
        Quality.ApplyDefault();
        if (!SceneLoader.Open(options.Scene)) return 1;
        host.Run();
        // A replay watched in the window reports how it came out, as the headless one does.
        if (global::Main.PlaybackRequest is { } replay && Scene.FindFirst<global::Main>(true)?.PlaybackResult is { } played)
            Console.WriteLine(ReplayReport.Describe(replay, played));
        // The code stays 0 here, but the error goes to the log: with --frames, Main turns the
        // result into 1.
        if (options.Screenshot != null && !host.ScreenshotWritten)
        {
            Log.Error($"No screenshot was taken (the window closed after {host.FramesRun} frames).");
        }
        return 0;
    }
}
