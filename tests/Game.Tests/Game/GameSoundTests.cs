/*
 * Checks the game's sound in the real main scene: each test opens it through the fixture, then
 * reads either the channel lists of the shared SoundManager or the SoundTable held by Main. The
 * manager and the table come with the scene, so Open has to run before anything else. Music is
 * looked up by clip name, effects by whichever channels are busy right after a sound is asked for.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Game;

/// <summary>The game's sounds in the real main scene: music across levels, layered hits, pitch variation.</summary>
public sealed class GameSoundTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    static SoundManager Sound => SoundManager.Instance!;

    /// <summary>
    /// Null until a channel is both playing and holding the clip, which lets the same lookup serve
    /// as the wait condition and as the result.
    /// </summary>
    SoundManager.Channel? MusicChannel() => Sound.BgmChannels.FirstOrDefault(c => c.Playing && c.ClipName == "music_loop");

    [Fact]
    public void The_level_music_starts_with_the_game_and_plays_on_across_level_loads()
    {
        fx.Open();
        // The clip loads off the main thread: wait for it by the clock, not by a count of frames.
        fx.StepUntilReal(() => MusicChannel() != null, TimeSpan.FromSeconds(30));
        var music = MusicChannel();
        Assert.True(music!.Looping);
        Assert.Contains(fx.Logs.Messages, m => m.Message == "Music: music_loop");

        var first = fx.Level;
        fx.Main.SystemService!.OnNextLevelButton!();
        fx.Host.Run(120);
        Assert.NotSame(first, fx.Level);
        // The same channel still holds it at its volume: not stopped, restarted or faded out.
        Assert.Same(music, MusicChannel());
        // A second copy started by the new level would show up here as a second busy channel.
        Assert.Equal(1, Sound.BgmChannels.Count(c => c.Busy));
        Assert.Equal(fx.Main.SoundTable!.MusicVolume, music.FadedVolume, 3);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void The_music_sits_under_the_effects()
    {
        fx.Open();
        var table = fx.Main.SoundTable!;
        Assert.InRange(table.MusicVolume, -20f, -8f);
    }

    [Fact]
    public void A_tackle_hit_plays_a_thump_and_a_slap_together()
    {
        fx.Open();
        fx.Main.PlayPlayerSe(SE.TackleHit, 0f);
        var playing = Sound.SeChannels.Where(c => c.Busy).Select(c => c.ClipName!).ToArray();
        Assert.Contains(playing, n => n.StartsWith("tackle_hit_", StringComparison.Ordinal));
        Assert.Contains(playing, n => n.StartsWith("tackle_slap_", StringComparison.Ordinal));
    }

    public static TheoryData<SE> FighterSounds => new() { SE.TackleStart, SE.TackleFootstep, SE.TackleHit, SE.Dead };

    [Theory]
    [MemberData(nameof(FighterSounds))]
    public void Every_fighter_sound_wanders_about_ten_percent_in_pitch(SE se)
    {
        fx.Open();
        var table = fx.Main.SoundTable!;
        var sets = new[] { table.GetPlayerSound(se), table.GetEnemySound(se, null), table.GetEnemySound(se, "heavy"), table.GetEnemySound(se, "runaway") };
        foreach (var s in sets)
        {
            Assert.NotNull(s);
            float centre = (s!.PitchMin + s.PitchMax) / 2f;
            // Half the pitch range divided by its centre: limits of 0.9 and 1.1 give a centre of
            // 1.0 and 0.1 / 1.0 = 0.1.
            Assert.Equal(0.1f, (s.PitchMax - centre) / centre, 3);
        }
    }
}
