using System.Globalization;
using Bumpfall.Engine;
using Bumpfall.Services;

namespace StoreCrashChild;

/// <summary>
/// Records one seeded attempt with the scripted mouse into a replay file, or plays such a file back;
/// either way prints the result and every fighter's final position in bits.
/// </summary>
public static class AttemptRun
{
    /// <summary>Records the <paramref name="which"/>-th attempt of the session (1 is the first).</summary>
    public static void Record(string content, string folder, int level, int seed, string file, int which = 1)
    {
        var host = Start(content, folder, seed);
        LaunchOptions.Level = level;
        var main = OpenMain();
        host.Step();
        int ended = 0, earlierShards = 0;
        Replay? last = null;
        for (int f = 0; f < 40000 && ended < which; f++)
        {
            host.Pointers.Set(EventSystem.MousePointerId, ReplayRun.Pointer(f), f % 150 < 110);
            host.Step();
            if (ended < which - 1) earlierShards = Math.Max(earlierShards, Shard.AliveCount);
            if (main.LastAttempt != null && main.LastAttempt != last)
            {
                last = main.LastAttempt;
                ended++;
            }
        }
        var replay = main.LastAttempt ?? throw new InvalidOperationException("the attempt did not end");
        File.WriteAllBytes(file, replay.Write());
        // What the earlier attempts broke, for a test that wants a later attempt after fragments.
        Console.Out.WriteLine("earlier-shards " + earlierShards.ToString(CultureInfo.InvariantCulture));
        Print(replay);
    }

    public static void Play(string content, string folder, string file)
    {
        var replay = Replay.Load(file);
        var host = Start(content, folder, 0);
        global::Main.PlaybackRequest = replay;
        var main = OpenMain();
        for (int f = 0; f < replay.FrameCount + 2000 && main.PlaybackResult == null; f++)
        {
            // Live input must not reach a playback.
            host.Pointers.Set(EventSystem.MousePointerId, new System.Numerics.Vector2(10, 10), f % 7 < 3);
            host.Step();
        }
        Print(main.PlaybackResult ?? throw new InvalidOperationException("the playback did not end"));
    }

    /// <summary>A headless host on the given content, with a fresh save folder and a seeded random source.</summary>
    internal static HeadlessHost Start(string content, string folder, int seed)
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(folder);
        AnalyticsDatabase.DataFolder = folder;
        SettingsStore.Current = new SettingsStore(Path.Combine(folder, "settings.json"));
        NetworkReachability.Override = true;
        LocalAnalytics.CheckDelayMilliseconds = 0;
        Resources.Root = content;
        GameContent.Initialize();
        GameRandom.InitState(seed);
        return new HeadlessHost();
    }

    internal static global::Main OpenMain()
    {
        var root = Scene.Instantiate(Resources.Load<SceneObject>("Scenes/Main") ?? throw new InvalidOperationException("no main scene"));
        return root.GetComponentInChildren<global::Main>()!;
    }

    static void Print(Replay r)
    {
        Console.Out.WriteLine("result " + r.Result.ToString() + " frames " + r.FrameCount.ToString(CultureInfo.InvariantCulture));
        foreach (var p in r.FinalPositions) Console.Out.WriteLine("fighter " + ReplayReport.Bits(p));
        Console.Out.Flush();
    }
}
