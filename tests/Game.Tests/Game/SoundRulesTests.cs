/*
 * Covers which sounds play, how loud they are and where they are looked up, without opening a
 * level. The rate limit and random-source tests drive PlaySoundSettings on a bare Main and read
 * its bool, which tells whether the sound was let through. The lookup tests build a small
 * SoundTable from JSON and ask it by level, player or enemy.
 */
namespace Bumpfall.Game.Tests.Game;

public sealed class SoundRulesTests : EngineTest
{
    static Main BareMain() => new SceneObject("main").AddComponent<Main>();

    /// <summary>
    /// The interval runs from the last sound that played, not the last one asked for: 1.21 passes
    /// because it is 0.21 after 1.0, though only 0.11 after the dropped 1.1. In the last row the
    /// first sound plays at time 0, so a fresh settings object must not count as having just
    /// played.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0f, 1.1f, 1.21f }, new[] { true, false, true })]
    [InlineData(new[] { 1.0f, 1.2f, 1.2001f }, new[] { true, false, true })] // exactly the allowed time is dropped
    [InlineData(new[] { 0f, 0f, 0f }, new[] { true, false, false })]
    public void A_rate_limited_sound_plays_only_after_its_interval(float[] times, bool[] played)
    {
        var main = BareMain();
        var s = new SoundSettings(["click"], interval: 0.2f);
        for (int i = 0; i < times.Length; i++)
        {
            // The test sets the clock by hand, so no frames need to run.
            main.PlayTime = times[i];
            Assert.Equal(played[i], main.PlaySoundSettings(s, 0f));
        }
    }

    /// <summary>
    /// Two objects with equal content each play once at the same PlayTime, and only the repeat of
    /// the first is refused. Sharing one settings object therefore shares its limit. Without an
    /// interval nothing is refused.
    /// </summary>
    [Fact]
    public void The_limit_belongs_to_the_settings_object_not_to_its_content()
    {
        var main = BareMain();
        var a = new SoundSettings(["click"], interval: 1f);
        var b = new SoundSettings(["click"], interval: 1f);
        Assert.True(main.PlaySoundSettings(a, 0f));
        Assert.True(main.PlaySoundSettings(b, 0f));
        Assert.False(main.PlaySoundSettings(a, 0f));
        var unlimited = new SoundSettings(["click"]);
        Assert.True(main.PlaySoundSettings(unlimited, 0f) && main.PlaySoundSettings(unlimited, 0f));
    }

    /// <summary>
    /// However many sounds play, the seeded sequence of the simulation is untouched: otherwise a
    /// headless run and a windowed one, or a run with a sound added, would play different games.
    /// </summary>
    [Fact]
    public void Sound_choices_never_draw_from_the_game_random_source()
    {
        // Seeding twice with 5 restarts the sequence, so the value after 20 plays must still be
        // its first. The three clips and the two ranges give each play something to choose; a
        // single draw from GameRandom would shift the result.
        GameRandom.InitState(5);
        float expected = GameRandom.Value;
        GameRandom.InitState(5);
        var s = new SoundSettings(["a", "b", "c"], volumeMin: -6f, volumeMax: 0f, pitchMin: 0.9f, pitchMax: 1.1f);
        var main = BareMain();
        for (int i = 0; i < 20; i++) Assert.True(main.PlaySoundSettings(s, 0f));
        Assert.Equal(expected, GameRandom.Value);
    }

    [Fact]
    public void Drawn_pitches_spread_over_the_whole_range()
    {
        // The fixed seed makes the 200 draws the same in each run, so the spread check below
        // cannot fail by chance. Each edge band it looks for is a tenth of the range.
        Ortelo.SoundRandom.InitState(3);
        var s = new SoundSettings(["a"], pitchMin: 0.9f, pitchMax: 1.1f);
        var pitches = Enumerable.Range(0, 200).Select(_ => s.Pitch).ToArray();
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.True(pitches.Min() < 0.92f && pitches.Max() > 1.08f, "the pitch does not vary over its range");
    }

    /// <summary>
    /// The values follow 10 × log10(3 / distance²), capped at 0. Distance 3 gives 10 × log10(1/3) =
    /// -4.771, while distance 1 would give +4.771 and is held at 0. The method takes the squared
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, -4.771f)]
    [InlineData(10f, -15.229f)]
    public void Fighter_sounds_fade_with_distance_from_the_camera_and_never_get_louder(float distance, float decibels)
    {
        Assert.Equal(decibels, Level.Attenuation(distance * distance, 3f), 2);
    }

    /// <summary>
    /// The player and enemy sets hold only tackleHit, and "heavy" appears twice to show which entry
    /// wins.
    /// </summary>
    static SoundTable Table() => JsonRecord.FromJson<SoundTable>("""
        { "levelCleared": { "clipNames": ["level_cleared"] },
          "player": { "name": "", "tackleHit": { "clipNames": ["p"] } },
          "enemyDefault": { "name": "", "tackleHit": { "clipNames": ["default"] } },
          "enemies": [ { "name": "heavy", "tackleHit": { "clipNames": ["first"] } },
                       { "name": "heavy", "tackleHit": { "clipNames": ["second"] } } ] }
        """)!;

    [Theory]
    [InlineData(null, "default")]
    [InlineData("", "default")]
    [InlineData("unknown", "default")]
    [InlineData("heavy", "second")] // a later set of the same name replaces an earlier one
    public void Enemy_sounds_are_found_by_name_with_the_default_set_otherwise(string? name, string clip)
    {
        Assert.Equal(clip, Table().GetEnemySound(SE.TackleHit, name)!.ClipName);
    }

    [Theory]
    [InlineData(SE.TackleStart)]
    [InlineData(SE.TackleFootstep)]
    [InlineData(SE.TackleHit)]
    public void Fighter_sounds_are_not_level_sounds(SE se)
    {
        // These sounds belong to a fighter's set, so asking the level for one is a caller's error
        // and throws instead of returning null.
        var e = Assert.Throws<InvalidOperationException>(() => Table().GetSound(se));
        Assert.Equal("Use GetManSound instead.", e.Message);
    }

    [Fact]
    public void Level_and_player_lookups()
    {
        var t = Table();
        Assert.Equal("level_cleared", t.GetSound(SE.LevelCleared)!.ClipName);
        // A sound that the table does not define comes back as null, so callers must allow for it.
        // The player lookup also answers null for a level sound, where the opposite mistake
        // throws.
        Assert.Null(t.GetSound(SE.Dead));
        Assert.Equal("p", t.GetPlayerSound(SE.TackleHit)!.ClipName);
        Assert.Null(t.GetPlayerSound(SE.LevelCleared));
        Assert.False(new SoundSettings().Enable);
    }
}
