using Bumpfall.Game.Tests.Game;
using Bumpfall.Services;

namespace Bumpfall.Game.Tests.State;

public sealed class ResetTests
{
    static readonly System.Reflection.Assembly[] owned = [typeof(EngineRuntime).Assembly, typeof(ServiceRuntime).Assembly];

    // Wiring made once per process, and caches that hold no state of a run.
    static readonly string[] kept =
    [
        "Bumpfall.Engine.ContentTypes.", // the assemblies content may name, and the index over them
        "Bumpfall.Engine.EngineRuntime.initialized",
        "Bumpfall.Engine.RenderRegistry.installed",
        "Bumpfall.Engine.EventSystem.uiRaycast",
        "Bumpfall.Engine.Resources.loaders", "Bumpfall.Engine.Resources.builtIns",
        "Bumpfall.Engine.TypeShape.", // reflection over types, the same whatever runs
        "Bumpfall.Engine.Log.", // the log file and the main thread stay the process's
        "Bumpfall.Engine.Resources.root", // the host's content folder
        "Bumpfall.Engine.Material.ids", "Bumpfall.Engine.Material.names", // material names get their numbers once per process
        "Bumpfall.Engine.Physics.collisionPool", // spare collision records
        "Bumpfall.Engine.Transform.<ChangeVersion>", "Bumpfall.Engine.Physics.<CollidersVersion>",
        "Bumpfall.Engine.SceneObject.<ComponentChanges>", "Bumpfall.Engine.SceneObject.<HierarchyChanges>", // stamps only ever compared for change
        "Bumpfall.Engine.Transform.stamps", // never rewound: bodies keep the stamp they last synced at
        "Bumpfall.Engine.Physics.queryStamp", // likewise: colliders keep the last one they saw
        "Bumpfall.Engine.Physics.orderKeys", // scratch space of the queries
        "Bumpfall.Engine.Physics.world", // emptied at every reset, not replaced: its pools stay grown
        "Bumpfall.Engine.ObjectCloner.spare", // spare cloners, emptied when handed back
        "Bumpfall.Services.AnalyticsDatabase.writer", "Bumpfall.Services.AnalyticsDatabase.enqueued", "Bumpfall.Services.AnalyticsDatabase.finished",
        "Bumpfall.Services.AnalyticsDatabase.ready", // database files whose tables exist
        "Bumpfall.Services.ServiceDispatcher.tickers", // the stand-ins' own timers, registered once
    ];

    static void ResetAll()
    {
        EngineRuntime.Reset();
        ServiceRuntime.Reset();
    }

    static SortedDictionary<string, string> State()
    {
        var state = StaticState.Of(owned);
        foreach (var key in state.Keys.Where(k => kept.Any(k.StartsWith)).ToList()) state.Remove(key);
        return state;
    }

    [Fact]
    public void After_a_played_level_every_engine_and_service_static_reads_its_start_value_again()
    {
        ResetAll();
        var start = State();

        using (var game = new GameFixture())
        {
            game.Devices();
            game.Open(level: 9);
            game.Pointer(new Vector2(270, 600), down: true);
            for (int i = 0; i < 240; i++) game.Host.Step();
            game.Pointer(new Vector2(400, 600), down: true);
            for (int i = 0; i < 120; i++) game.Host.Step();
            Time.TimeScale = 0.5f;
            Platform.SceneHandlesPause = true;
            RenderSettings.Fog = true;
            Log.Error("a logged error counts");
            ResetAll();
        }
        ResetAll();

        var after = State();
        var changed = start.Where(kv => after.GetValueOrDefault(kv.Key) != kv.Value)
            .Select(kv => $"{kv.Key}: {kv.Value} at the start, {after.GetValueOrDefault(kv.Key) ?? "gone"} after a reset").ToList();
        Assert.True(changed.Count == 0, "statics a reset leaves behind:\n" + string.Join("\n", changed));
    }
}
