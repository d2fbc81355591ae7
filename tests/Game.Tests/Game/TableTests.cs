/*
 * Checks how the tables that name a game's content behave when a name is good, missing or empty,
 * and how settings become frame rates and physics steps. Shipped tables are loaded through
 * Resources from the real content folder, while broken ones are built in code. Many loaders answer
 * a bad name with a fallback or null plus a log entry, so the tests read the LogCapture as well as
 * the return value.
 */
using Bumpfall.Game.Tests.Service;

namespace Bumpfall.Game.Tests.Game;

public sealed class TableTests : EngineTest
{
    readonly LogCapture logs;

    public TableTests()
    {
        // After the base's reset, which drops every log listener.
        logs = new LogCapture();
        // The names used below, such as LevelTable_0, are resolved against the shipped content, so
        // this must be set before any test loads.
        Resources.Root = ServiceFixture.FindContent();
    }

    public override void Dispose()
    {
        logs.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_missing_level_table_falls_back_to_table_0_with_a_warning()
    {
        var table = LevelTable.Load("nope");
        // Assert.Same needs the very same object, so this also relies on Resources returning one
        // instance for repeated loads of a path.
        Assert.Same(Resources.Load<LevelTable>("LevelTables/LevelTable_0"), table);
        Assert.Contains("LevelTableが見つからなかったのでLevelTable_0を使います", logs.Of(LogKind.Warning));
        Assert.Same(Resources.Load<LevelTable>("LevelTables/LevelTable_10ma"), LevelTable.Load("10ma"));
    }

    /// <summary>
    /// An empty name means that no sound table is wanted and gives null without a warning; a name
    /// that cannot be found gives table 0 and a warning.
    /// </summary>
    [Theory]
    [InlineData("SoundTable_0", true, null)]
    [InlineData("Missing", true, "SoundTableが見つからなかったのでSoundTable_0を使います")]
    [InlineData("", false, null)]
    public void Sound_table_loads_with_its_fallback(string name, bool found, string? warning)
    {
        // The $$ prefix makes double braces the placeholders, so the single braces stay part of
        // the JSON.
        var table = new LevelTable(JsonRecord.FromJson<GameSettings>($$"""{ "soundTableName": "{{name}}" }""")!, ["Level_01"]);
        Assert.Equal(found, table.LoadSoundTable() != null);
        if (warning == null) Assert.Empty(logs.Of(LogKind.Warning));
        else Assert.Contains(warning, logs.Of(LogKind.Warning));
    }

    [Fact]
    public void Optional_tables_and_cursor_are_skipped_quietly_when_unnamed_and_with_a_warning_when_missing()
    {
        var quiet = new LevelTable(new GameSettings(), ["Level_01"]);
        Assert.Null(quiet.LoadEnemyTable());
        Assert.Null(quiet.LoadTargetCursorPrefab());
        Assert.Empty(logs.Of(LogKind.Warning));
        var missing = new LevelTable(JsonRecord.FromJson<GameSettings>("""{ "enemyTableName": "X", "targetCursorPrefabName": "X", "playerPrefabName": "X" }""")!, []);
        Assert.Null(missing.LoadEnemyTable());
        Assert.Null(missing.LoadTargetCursorPrefab());
        // The player is not optional: where the enemy table and the cursor give null, a missing
        // player prefab falls back to Player0.
        Assert.NotNull(missing.LoadPlayerPrefab());
        // The whole list is compared, so each missing name must warn exactly once, in the order of
        // the calls above.
        Assert.Equal(["EnemyTableが見つからなかったので使いません", "TargetCursorが見つからなかったので使いません", "Playerが見つからなかったのでPlayer0を使います"], logs.Of(LogKind.Warning));
    }

    [Fact]
    public void The_level_index_wraps_around_the_list_and_a_missing_level_is_logged_as_an_exception()
    {
        var table = Resources.Load<LevelTable>("LevelTables/LevelTable_0")!;
        int n = table.LevelNames.Count;
        Assert.Same(table.LoadLevelPrefab(0), table.LoadLevelPrefab(n));
        // The index is taken modulo the number of levels, so n × 3 + 2 lands on level 2 again.
        Assert.Same(table.LoadLevelPrefab(2), table.LoadLevelPrefab(n * 3 + 2));
        var broken = new LevelTable(new GameSettings(), ["Level_01", "Nowhere"]);
        // Index 3 in a list of two is entry 1, "Nowhere". The failure is logged and null returned,
        // so a caller has to check the result.
        Assert.Null(broken.LoadLevelPrefab(3));
        Assert.Contains("FileNotFoundException: レベルがないよ!! ファイル名=Levels/Nowhere", logs.Of(LogKind.Exception));
    }

    [Fact]
    public void Every_shipped_table_names_levels_that_load()
    {
        foreach (var name in new[] { "0", "10ma", "12ma1", "13ma1", "13ma2" })
        {
            var table = Resources.Load<LevelTable>("LevelTables/LevelTable_" + name);
            Assert.NotNull(table);
            Assert.True(table!.LevelNames.Count >= 8, name);
            for (int i = 0; i < table.LevelNames.Count; i++) Assert.NotNull(table.LoadLevelPrefab(i));
            Assert.NotNull(table.LoadPlayerPrefab());
            Assert.NotNull(table.LoadSoundTable());
        }
        Assert.NotNull(Resources.Load<LevelTable>("LevelTables/LevelTable_13ma1")!.LoadEnemyTable());
        // A fallback also returns something non-null, so only the empty logs prove that each
        // table's own names were found.
        Assert.Empty(logs.Of(LogKind.Error));
        Assert.Empty(logs.Of(LogKind.Warning));
    }

    /// <summary>
    /// Replacement is not chained: "Enemy" becomes "A" and stops there, although "A" has an entry
    /// of its own. A name without an entry comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Enemy", "A")] // first of two entries with the same key wins
    [InlineData("A", "B")]
    [InlineData("Other", "Other")]
    public void Enemy_table_replaces_once_by_the_first_match(string name, string expected)
    {
        var table = new EnemyTable([new("Enemy", "A"), new("Enemy", "Z"), new("A", "B")]);
        Assert.Equal(expected, table.Replace(name));
        // Asked a second time to show that a lookup does not use up or change the entry.
        Assert.Equal(expected, table.Replace(name));
    }

    /// <summary>
    /// The step is one over the frame rate, with the rate held between 60 and 480: 30 fps still
    /// steps at 1/60 and 1000 fps at 1/480.
    /// </summary>
    [Theory]
    [InlineData(30, 1f / 60f)]
    [InlineData(60, 1f / 60f)]
    [InlineData(120, 1f / 120f)]
    [InlineData(1000, 1f / 480f)]
    public void Physics_step_from_the_settings(int fps, float step) => Assert.Equal(step, Main.PhysicsTimeStep(fps));

    /// <summary>
    /// The rate is the numerator over the denominator, rounded to a whole number: 60000 / 1001 is
    /// about 59.94 and gives 60.
    /// </summary>
    [Theory]
    [InlineData(60000u, 1001u, 60)]
    [InlineData(60u, 1u, 60)]
    [InlineData(144000u, 1000u, 144)]
    [InlineData(121u, 2u, 60)] // 60.5 rounds to even
    public void Target_frame_rate_from_the_display(uint num, uint den, int fps) => Assert.Equal(fps, Main.FrameRateOf(new RefreshRate(num, den)));
}
