/*
 * Builds small levels in code and hangs them under Main before its first frame, to test missing
 * templates and a level with no enemies. Place makes a floor and one spawner for each name given,
 * and has to run through Open's beforeFirstFrame, because the first frame is when Main chooses its
 * level.
 */
namespace Bumpfall.Game.Tests.Game;

/// <summary>Levels built in code and placed under Main, which plays a placed level instead of loading one.</summary>
public sealed class PlacedLevelTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    static void Place(Main main, params string[] enemies)
    {
        var o = new SceneObject("Placed");
        // Kept inactive until the floor and the named spawners are in place, so the level starts
        // up complete.
        o.SetActive(false);
        o.SetParent(main.SceneObject, keepWorldPlacement: false);
        o.AddComponent<Level>();
        var floor = new SceneObject("Floor");
        floor.SetParent(o, false);
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0, the height of the
        // spawners.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        floor.AddComponent<Ground>();
        for (int i = 0; i < enemies.Length; i++)
        {
            var s = new SceneObject("Spawner" + i);
            s.SetParent(o, false);
            // Three spawners stand at x = -2, 0 and 2.
            s.Transform.LocalPosition = new Vector3(i * 2 - 2, 0, 3);
            JsonRecord.FromJsonOverwrite($$"""{ "prefabName": "{{enemies[i]}}" }""", s.AddComponent<EnemySpawner>());
        }
        o.SetActive(true);
    }

    [Fact]
    public void A_missing_enemy_template_skips_its_spawner_without_using_an_id()
    {
        fx.Open(beforeFirstFrame: m => Place(m, "Enemy", "Missing", "EnemyHeavy"));
        Assert.Equal("Placed", fx.Level.Name);
        // The missing template is the middle one, so a used-up id would show as 1, 3.
        Assert.Equal([1, 2], fx.Level.Enemies.Select(e => e.Id));
        Assert.Equal(["Enemy prefab not found: Missing (level 'Placed', spawner Spawner1)"], fx.Logs.Of(LogKind.Error));
        Assert.Contains("シーンに置いてあるレベルを使います。Resourcesからロードしません。", fx.Logs.Of(LogKind.Warning));
        Assert.Equal(Level.StateType.None, fx.Level.State);
    }

    [Fact]
    public void A_level_without_enemies_is_cleared_in_its_first_frame_and_the_next_one_comes_from_the_table()
    {
        fx.Open(beforeFirstFrame: m => Place(m));
        var placed = fx.Level;
        Assert.Equal(Level.StateType.Cleared, placed.State);
        Assert.True(fx.Host.RunUntil(() => fx.Main.Level != placed, 60 * 4));
        Assert.Equal(1, fx.Main.UserData.LevelIndex);
        Assert.Equal("Level_02", fx.Level.Name); // the placed level is used once only
    }
}
