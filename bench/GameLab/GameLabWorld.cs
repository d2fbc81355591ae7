using System.Numerics;
using Bumpfall.Engine;
using Bumpfall.Services;

namespace Bumpfall.Bench.GameLab;

/// <summary>
/// The real main scene in the headless host with a fresh save folder; optionally a lab level placed
/// under Main. Every world plays the first A/B group, so a level index names the same level whatever
/// the seed (left to the seed, the group draw was the only thing it changed).
/// </summary>
public sealed class GameLabWorld : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bumpfall-lab-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public Main Main { get; }

    public int Errors { get; private set; }

    public GameLabWorld(int seed, int? levelIndex = null, string? labLevel = null, string? table = null)
    {
        FrameLoop.Reset();
        Physics.Reset();
        Log.ToConsole = false;
        GameRandom.InitState(seed);
        GameContent.Initialize();
        Resources.Root = RagdollLab.LabWorld.ContentRoot();
        Directory.CreateDirectory(folder);
        AnalyticsDatabase.DataFolder = folder;
        SettingsStore.Current = new SettingsStore(Path.Combine(folder, "settings.json"));
        TestAdNetwork.Reset();
        // The OS's answer can change mid-attempt and with it the test banner; a lab run must not
        // depend on the machine's network.
        NetworkReachability.Override = true;
        LocalAnalytics.CheckDelayMilliseconds = 0;
        LaunchOptions.Level = levelIndex;
        Log.MessageReceived += Count;
        Host = new HeadlessHost();
        var root = Scene.Instantiate(Resources.Load<SceneObject>("Scenes/Main") ?? throw new InvalidOperationException("no main scene"));
        Main = root.GetComponentInChildren<Main>()!;
        int group = table == null ? 0 : TableGroup(table);
        if (Main.SystemService is { } service) service.AbTestRandom = _ => group;
        if (labLevel != null)
        {
            var prefab = Resources.Load<Level>("Levels/" + labLevel) ?? throw new InvalidOperationException("no level " + labLevel);
            Scene.Instantiate(prefab, Main.Transform, false);
        }
        Host.Step();
    }

    /// <summary>The level tables a user can be given, in A/B group order.</summary>
    public static IReadOnlyList<string> Tables()
        => new AbTests().CreateEntries().FirstOrDefault(e => e?.prefix == "LevelTable")?.values ?? [];

    static int TableGroup(string table)
    {
        int group = Tables().ToList().IndexOf(table);
        return group >= 0 ? group : throw new ArgumentException($"no level table '{table}' (tables: {string.Join(", ", Tables())})");
    }

    void Count(string message, string stack, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception) Errors++;
    }

    public Level Level => Main.Level!;

    public Player Player => Level.Player!;

    /// <summary>Holds or releases the mouse at the centre of the screen, moved sideways by <paramref name="dx"/> pixels.</summary>
    public void Pointer(bool down, float dx = 0f) => Host.Pointers.Set(EventSystem.MousePointerId, new Vector2(270 + dx, 480), down);

    public void Dispose()
    {
        Log.MessageReceived -= Count;
        LaunchOptions.Level = null;
        FrameLoop.Reset();
        TestAdNetwork.Reset();
        AnalyticsDatabase.DataFolder = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
