/*
 * Tests how background music fades, overlaps, queues and stops on its two channels. Clips of known
 * length are loaded up front, and time moves only through the fixture's Step and Run. Fades are
 * linear in decibels between -80 and the target, so halfway to or from full volume is -40.
 * Starting or reserving new music while some is playing puts it on the other channel, and BgmName
 * names the new piece at once, even while it still waits.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

public sealed class MusicTests : IDisposable
{
    readonly SoundFixture f = new();

    public MusicTests() => f.Loaded(("m1", 20f), ("m2", 20f), ("short", 1f), ("fx", 5f));

    public void Dispose() => f.Dispose();

    void Play(string name, float fadeOut = 0f, float fadeIn = 0f, float overlap = 0f, bool ignoreSame = false, float volume = 0f, bool loop = true)
        => f.Manager.PlayBgm(name, volume, loop, fadeOut, fadeIn, overlap, ignoreSame);

    [Fact]
    public void StopAll_fades_the_music_over_half_a_second_but_stops_effects_at_once()
    {
        Play("m1");
        f.Play("fx");
        f.Play("fx", loop: true);
        f.Step(0.01f);

        f.Manager.StopAll(false);

        Assert.False(f.Se(0).Busy);
        Assert.False(f.Se(1).Busy);
        Assert.True(f.Manager.BgmPlaying);
        f.Run(0.25f);
        // Half of the half-second fade from 0 to -80 dB has passed, hence -40. The next 0.26
        // seconds take the total to 0.51, just past the end.
        Assert.Equal(SoundManager.FromDecibel(-40f), f.Bgm(0).Source.Volume, 3);
        f.Run(0.26f);
        Assert.False(f.Manager.BgmPlaying);
    }

    [Fact]
    public void StopAll_immediately_ends_the_music_at_the_next_update()
    {
        Play("m1");
        f.Manager.StopAll(true);
        // A step of zero length is enough, so the stop depends on an update and not on elapsed
        // time.
        f.Step(0f);
        Assert.False(f.Manager.BgmPlaying);
        Assert.Null(f.Manager.BgmName);
    }

    [Theory]
    [InlineData(1f, true)]  // full cross-fade: the new music starts at once
    [InlineData(0f, false)] // in sequence: it waits for the fade-out
    public void New_music_starts_after_the_fade_out_less_the_overlap(float overlap, bool newPlaysAtHalf)
    {
        Play("m1");
        f.Run(0.1f);

        Play("m2", fadeOut: 1f, fadeIn: 1f, overlap: overlap);

        Assert.Equal("m2", f.Manager.BgmName);
        f.Run(0.5f);
        Assert.True(f.Bgm(0).Playing);
        Assert.Equal(SoundManager.FromDecibel(-40f), f.Bgm(0).Source.Volume, 3);
        Assert.Equal(newPlaysAtHalf, f.Bgm(1).Playing);
        if (newPlaysAtHalf) Assert.Equal(SoundManager.FromDecibel(-40f), f.Bgm(1).Source.Volume, 3);

        // Brings the total to 3.1 seconds, enough for the sequential case too: one second of
        // fade-out followed by one of fade-in.
        f.Run(2.6f);
        Assert.False(f.Bgm(0).Busy);
        Assert.True(f.Bgm(1).Playing);
        Assert.Equal(1f, f.Bgm(1).Source.Volume, 4);
        Assert.True(f.Manager.BgmLooping);
    }

    /// <summary>
    /// With ignoreSame the second request is dropped, leaving one start on channel 0; without it
    /// the piece starts a second time, on channel 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 2, 1)]
    public void The_same_music_with_ignoreSame_is_left_alone_and_without_it_restarts_on_the_other_channel(bool ignoreSame, int starts, int channel)
    {
        Play("m1");
        Play("m1", fadeOut: 1f, overlap: 1f, ignoreSame: ignoreSame);

        Assert.Equal(starts, f.Backend.Played.Count(n => n == "m1"));
        Assert.True(f.Bgm(channel).Playing);
        Assert.Equal("m1", f.Manager.BgmName);
    }

    [Theory]
    [InlineData(-12f)]
    [InlineData(-3f)]
    public void A_fade_in_rises_to_the_requested_volume_and_stops_there(float volume)
    {
        Play("m1", fadeIn: 1f, volume: volume);
        Assert.Equal(-80f, f.Bgm(0).FadedVolume);

        f.Run(0.5f);
        // For a target of -12 the midpoint from -80 is -46, and for -3 it is -41.5. The fade is
        // thus measured to the requested volume, not to 0.
        Assert.Equal((volume - 80f) / 2f, f.Bgm(0).FadedVolume, 3);

        f.Run(2f);
        Assert.Equal(volume, f.Bgm(0).FadedVolume, 4);
        Assert.Equal(SoundManager.FromDecibel(volume), f.Bgm(0).Source.Volume, 4);
    }

    [Fact]
    public void Reserved_music_waits_paused_until_the_current_music_ends()
    {
        Play("short", loop: false);
        f.Manager.ReserveBgm("m2", 0f, true, 0f, false);

        Assert.True(f.Bgm(1).Paused);
        Assert.Equal("m2", f.Manager.BgmName);
        f.Run(0.8f);
        Assert.True(f.Bgm(0).Playing);
        Assert.False(f.Bgm(1).Playing);

        // The total is now 1.2 seconds, past the 1-second clip, so its end has released the
        // waiting music.
        f.Run(0.4f);
        Assert.False(f.Bgm(0).Busy);
        Assert.True(f.Bgm(1).Playing);
    }

    [Fact]
    public void Reserved_music_behind_a_loop_waits_until_the_loop_is_stopped_and_a_stop_reaches_the_loop()
    {
        Play("m1");
        f.Manager.ReserveBgm("m2", 0f, true, 0f, false);
        // Thirty seconds go beyond the 20-second length of m1, so it has looped at least once, and
        // a loop's wrap must not count as its end.
        f.Run(30f, 0.1f);
        Assert.True(f.Bgm(0).Playing);
        Assert.False(f.Bgm(1).Playing);

        f.Manager.StopBgm(0.5f);
        f.Run(0.6f);

        Assert.False(f.Manager.BgmPlaying);
        Assert.False(f.Bgm(0).Busy);
        Assert.False(f.Bgm(1).Busy);
        // The stop also cancels the waiting piece and gives back its reference; a clip still held
        // could not be evicted.
        Assert.Equal(0, f.Manager.Clips!.Find("m2")!.ReferenceCount);
    }

    [Fact]
    public void A_second_reservation_replaces_the_first_and_still_waits_for_the_current_music()
    {
        Play("short", loop: false);
        f.Manager.ReserveBgm("m1", 0f, true, 0f, false);
        f.Manager.ReserveBgm("m2", 0f, true, 0f, false);

        Assert.True(f.Bgm(0).Playing);
        Assert.Equal("short", f.Bgm(0).ClipName);
        f.Run(1.2f);

        Assert.True(f.Manager.BgmPlaying);
        Assert.Equal("m2", f.Manager.BgmName);
        // The replaced reservation must never have reached the output, not even briefly.
        Assert.DoesNotContain("m1", f.Backend.Played);
    }

    [Fact]
    public void Music_at_silence_is_not_requested_and_the_current_music_plays_on()
    {
        Play("m1");
        // Neither -40 is silent alone; the music volume and the requested volume add up to -80,
        // the floor from which fades start. Both PlayBgm and ReserveBgm must then leave the
        // current music alone.
        f.Manager.BgmVolume = -40f;
        Play("m2", volume: -40f);
        f.Manager.ReserveBgm("m2", -40f, true, 0f, false);

        Assert.Equal("m1", f.Manager.BgmName);
        Assert.DoesNotContain("m2", f.Backend.Played);
    }
}
