using Bumpfall.Services;
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

/// <summary>A service hub on its own scene object, in a fresh data folder, driven frame by frame as the game drives it.</summary>
public sealed class ServiceFixture : IDisposable
{
    public string Folder { get; } = TestFolders.Create("bumpfall-service-");
    public SystemService Service { get; private set; } = null!;
    public AdService Ads { get; private set; } = null!;
    public CpiTestKit Kit { get; private set; } = null!;
    public List<(string Message, LogKind Kind)> Logs { get; } = new();

    public ServiceFixture()
    {
        EngineRuntime.Reset();
        ServiceRuntime.Reset();
        ServicePlatform.Reset();
        Log.ToConsole = false;
        LocalAnalytics.CheckDelayMilliseconds = 0;
        NetworkReachability.Override = true;
        AnalyticsDatabase.DataFolder = Folder;
        SettingsStore.Current = new SettingsStore(Path.Combine(Folder, "settings.json"));
        Resources.Root = FindContent();
        Log.MessageReceived += (m, _, k) => { lock (Logs) Logs.Add((m, k)); };
    }

    public static string FindContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "content");
    }

    public SystemService Build()
    {
        var o = new SceneObject("SystemService");
        Ads = o.AddComponent<AdService>();
        Kit = o.AddComponent<CpiTestKit>();
        Service = o.AddComponent<SystemService>();
        Service.AdService = Ads;
        Service.Resolution.urpAssets.AddRange([Tier("Low", 1024), Tier("Mid", 2048), Tier("High", 4096)]);
        return Service;
    }

    static RenderPipelineSettings Tier(string name, int shadowMap)
    {
        var tier = new RenderPipelineSettings();
        JsonRecord.FromJsonOverwrite($"{{\"name\":\"{name}\",\"mainLightShadowmapResolution\":{shadowMap}}}", tier);
        return tier;
    }

    public void Start(IReadOnlyList<AbTestEntry?>? entries = null)
    {
        if (Service == null) Build();
        Service!.ManualStart(Kit, entries ?? [AbTestEntry.CreateBool(0, "Test0")], null);
    }

    public void Run(float seconds, float dt = 1 / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(dt);
    }

    public void RunUntil(Func<bool> done, int maxFrames = 10000, float dt = 1 / 60f)
    {
        for (int i = 0; i < maxFrames && !done(); i++) FrameLoop.RunFrame(dt);
        Assert.True(done(), "condition not reached");
    }

    /// <summary>Whether a message containing text was logged; safe while other threads log.</summary>
    public bool Logged(string text)
    {
        lock (Logs) return Logs.Any(l => l.Message.Contains(text));
    }

    /// <summary>Runs frames until done, bounded by wall time: for work that finishes on another thread, which a
    /// busy test machine can starve for far longer than any frame count. A host passes its own frame step.</summary>
    public void RunUntilReal(Func<bool> done, TimeSpan limit, Action? step = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < limit)
        {
            if (step != null) step();
            else FrameLoop.RunFrame(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "condition not reached in " + limit);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        ServiceRuntime.Reset();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TestFolders.Remove(Folder);
    }
}
