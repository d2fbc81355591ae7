/*
 * Exercises the sound-effect side of SoundManager: level conversion, choice and stealing of
 * channels, looping, delays, fades and clip reference counts. xUnit builds a new instance for each
 * case, so each starts with a fresh fixture whose manager has four effect channels. A test loads
 * clips with Loaded, starts them with Play, which returns the channel index, and reads the channel
 * back through Se. Time moves only through Step or Run, so a change that the manager applies in
 * its update needs a step before it can be checked, even one of zero seconds.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

public sealed class SoundEffectTests : IDisposable
{
    readonly SoundFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Decibels are 20 times the base-ten logarithm of the linear gain: 0.5 gives -6.0206, 0.1
    /// gives -20 and 0.0001 gives -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    public void Decibels_convert_both_ways(float linear, float db)
    {
        Assert.Equal(db, SoundManager.ToDecibel(linear), 3);
        Assert.Equal(linear, SoundManager.FromDecibel(db), 5);
    }

    /// <summary>
    /// The logarithm of zero is negative infinity and that of a negative number is NaN; the
    /// expected float.MinValue stays finite, so it can still be added to and compared.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Nothing_is_the_lowest_finite_level(float linear)
        => Assert.Equal(float.MinValue, SoundManager.ToDecibel(linear));

    /// <summary>
    /// The three levels add up, and a sum of -80 or less is refused: -30 + -50 = -80 plays nothing,
    /// while -30 + -49 = -79 plays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -80f, false)]
    [InlineData(0f, 0f, -79.9f, true)]
    [InlineData(0f, 0f, -200f, false)]
    [InlineData(-30f, 0f, -50f, false)]
    [InlineData(0f, -30f, -50f, false)]
    [InlineData(-30f, 0f, -49f, true)]
    public void A_request_at_or_below_silence_plays_nothing_and_stops_nothing(float master, float se, float volume, bool plays)
    {
        f.Loaded(("keep", 5f), ("new", 1f));
        f.Play("keep", loop: true);
        f.Manager.MasterVolume = master;
        f.Manager.SeVolume = se;

        // stopSame is on here, yet "keep" must survive on channel 0 because its name differs. An
        // accepted request therefore lands on channel 1.
        int index = f.Manager.PlaySe("new", volume, false, true, 1f, 0f, false);

        Assert.Equal(plays ? 1 : SoundManager.NoChannel, index);
        Assert.Equal(plays, f.Backend.Played.Contains("new"));
        Assert.True(f.Se(0).Playing);
        Assert.Equal("keep", f.Se(0).ClipName);
    }

    /// <summary>
    /// Each row needs four lengths, one per channel, or the fifth sound would find a free channel
    /// and steal nothing. In the first row the ends are 1.0, 0.4, 0.8 and 0.6 seconds away, so
    /// channel 1 goes.
    /// </summary>
    public static TheoryData<float[], int> StealCases => new()
    {
        { [1.0f, 0.4f, 0.8f, 0.6f], 1 },
        { [0.9f, 0.8f, 0.7f, 0.3f], 3 },
        { [0.5f, 0.5f, 0.9f, 0.9f], 0 }, // a tie goes to the lower index
    };

    [Theory]
    [MemberData(nameof(StealCases))]
    public void The_fifth_effect_replaces_the_sound_that_ends_first(float[] lengths, int expected)
    {
        for (int i = 0; i < lengths.Length; i++) f.Loaded(("s" + i, lengths[i]));
        f.Loaded(("fifth", 1f));
        // The clock stands still between these plays, so the order of the ends is simply the order
        // of the lengths.
        for (int i = 0; i < lengths.Length; i++) Assert.Equal(i, f.Play("s" + i));

        Assert.Equal(expected, f.Play("fifth"));

        Assert.Equal("fifth", f.Se(expected).ClipName);
        var stolen = f.Manager.Clips!.Find("s" + expected)!;
        // The steal must give back the old sound's hold on its clip within the same call; the clip
        // itself stays findable in the cache.
        Assert.Equal(0, stolen.ReferenceCount);
        for (int i = 0; i < lengths.Length; i++)
        {
            if (i != expected) Assert.Equal("s" + i, f.Se(i).ClipName);
        }
    }

    [Fact]
    public void A_sound_whose_clip_is_still_loading_is_the_first_to_be_replaced()
    {
        f.Loaded(("a", 3f), ("b", 3f), ("c", 3f), ("next", 1f));
        f.Play("a");
        f.Play("slow"); // not loaded: its end is estimated as now
        f.Play("b");
        f.Play("c");
        // A channel waiting for its clip is reserved: busy, though nothing is heard from it yet.
        Assert.True(f.Se(1).Busy);
        Assert.False(f.Se(1).Playing);

        Assert.Equal(1, f.Play("next"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void With_stopSame_a_name_already_playing_restarts_on_its_own_channel_even_when_another_is_free(bool stopSame, int expected)
    {
        f.Loaded(("other", 2f), ("hit", 2f));
        f.Play("other");
        f.Play("hit");
        // The stop takes effect in the next update, so the step of zero seconds is what frees
        // channel 0 while "hit" keeps channel 1.
        f.Manager.StopSe(0, 0f);
        f.Step(0f);
        Assert.False(f.Se(0).Busy);

        Assert.Equal(expected, f.Play("hit", stopSame: stopSame));

        Assert.True(f.Se(expected).Playing);
        Assert.Equal(!stopSame, f.Se(1 - expected).Busy); // with stopSame the free channel stays free
        // Each channel holds its own reference: one after a restart in place, two when "hit"
        // sounds on both channels.
        Assert.Equal(stopSame ? 1 : 2, f.Manager.Clips!.Find("hit")!.ReferenceCount);
    }

    [Fact]
    public void Looping_effects_are_never_stolen_and_a_full_set_of_them_refuses_more()
    {
        f.Loaded(("loop", 0.5f), ("shot", 0.5f));
        for (int i = 0; i < 4; i++) Assert.Equal(i, f.Play("loop", loop: true));
        // Two seconds is four times the clip's length, so a loop wrongly treated as a one-shot
        // would have ended by now.
        f.Run(2f);

        Assert.Equal(-2147483647, f.Play("shot"));
        Assert.DoesNotContain("shot", f.Backend.Played);
        for (int i = 0; i < 4; i++) Assert.True(f.Se(i).Playing);

        // The channels are checked without a step in between: this call frees them at once, unlike
        // StopSe with a zero fade.
        f.Manager.StopAllLoopSe();
        for (int i = 0; i < 4; i++) Assert.False(f.Se(i).Busy);
        Assert.Equal(0, f.Manager.Clips!.Find("loop")!.ReferenceCount);
    }

    [Fact]
    public void Among_looping_sounds_the_one_shot_is_taken()
    {
        f.Loaded(("loop", 0.5f), ("shot", 9f), ("new", 1f));
        f.Play("loop", loop: true);
        f.Play("loop", loop: true);
        // At 9 seconds the one-shot ends long after a 0.5 second loop would, so channel 2 is
        // chosen for not looping and not for its end time.
        f.Play("shot");
        f.Play("loop", loop: true);

        Assert.Equal(2, f.Play("new"));
    }

    [Fact]
    public void A_one_shot_frees_its_channel_and_its_clip_when_it_ends()
    {
        f.Loaded(("blip", 0.25f));
        f.Play("blip");
        // Twenty steps of 0.01 reach 0.2 of the 0.25 seconds; the ten steps further down go past
        // the end to 0.3.
        f.Run(0.2f);
        Assert.True(f.Se(0).Playing);

        f.Run(0.1f);

        Assert.False(f.Se(0).Busy);
        Assert.Equal(0, f.Manager.Clips!.Find("blip")!.ReferenceCount);
    }

    [Fact]
    public void A_sound_shorter_than_one_frame_still_frees_its_channel()
    {
        f.Loaded(("tick", 0.01f));
        f.Play("tick");
        // This step is far longer than the clip, so the source runs out before the manager's first
        // update after the play. The channel must still be recognised as finished by the second
        // update.
        f.Step(1f / 3f);
        f.Step(1f / 60f);

        Assert.False(f.Se(0).Busy);
    }

    [Fact]
    public void A_looping_sound_cut_off_by_the_output_resumes_where_it_was()
    {
        f.Loaded(("engine", 2f));
        f.Play("engine", loop: true);
        f.Run(0.5f);
        float before = f.Se(0).Time;
        // Stopping the source directly bypasses the manager, which still counts the loop as
        // playing and has to restart it. The following step has no length, so the position can be
        // compared with the one saved before.
        f.Se(0).Source.Stop();

        f.Step(0f);

        Assert.True(f.Se(0).Source.IsPlaying);
        Assert.Equal(before, f.Se(0).Time, 3);
    }

    /// <summary>
    /// A zero wait runs no steps at all, so the last row shows that an undelayed, loaded sound
    /// starts inside the play call itself.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, false)]
    [InlineData(0.3f, 0.35f, true)]
    [InlineData(0f, 0f, true)]
    public void A_delayed_effect_starts_after_its_delay(float delay, float waited, bool playing)
    {
        f.Loaded(("late", 2f));
        f.Play("late", delay: delay);
        f.Run(waited);

        Assert.Equal(playing, f.Se(0).Playing);
        Assert.True(f.Se(0).Busy);
    }

    [Fact]
    public void An_effect_waits_for_its_clip_and_starts_in_the_update_that_sees_it_loaded()
    {
        // The clip was not preloaded, so this play starts the load, and the channel stays silent
        // however long the load takes.
        f.Play("fresh");
        f.Run(0.5f);
        Assert.False(f.Se(0).Playing);
        Assert.True(f.Manager.IsClipLoading("fresh"));

        f.Loads.CompleteAudio(SoundFixture.Path("fresh"), 1f);
        f.Step(0.01f);

        Assert.True(f.Se(0).Playing);
        // A name that was never requested counts as not loading.
        Assert.False(f.Manager.IsAnyClipLoading(["fresh", "unknown"]));
    }

    [Fact]
    public void A_zero_length_fade_stops_at_the_next_update_even_in_a_frame_of_no_time()
    {
        f.Loaded(("a", 2f));
        f.Play("a");
        // Neither the fade nor the next step has any length, so the stop must not depend on time
        // having passed.
        f.Manager.StopSe(0, 0f);
        Assert.True(f.Se(0).Playing);

        f.Step(0f);

        Assert.False(f.Se(0).Busy);
    }

    [Fact]
    public void A_named_fade_reaches_every_channel_of_that_name_and_stops_at_silence()
    {
        f.Loaded(("a", 5f), ("b", 5f));
        f.Play("a");
        f.Play("b");
        f.Play("a");
        f.Manager.StopSe("a", 1f);

        f.Run(0.5f);
        // The fade runs from 0 to -80 decibels in one second, so halfway it stands at -40, a gain
        // of 0.01.
        Assert.Equal(SoundManager.FromDecibel(-40f), f.Se(0).Source.Volume, 3);
        Assert.Equal(1f, f.Se(1).Source.Volume);

        // One step more than the remaining half second, so rounding over a hundred small steps
        // can't leave the fade just short of its end.
        f.Run(0.51f);
        Assert.False(f.Se(0).Busy);
        Assert.False(f.Se(2).Busy);
        Assert.True(f.Se(1).Playing);
    }

    /// <summary>
    /// The two indices just outside the valid range of 0 to 3. The step makes a stop or volume
    /// wrongly applied to channel 0 show up.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Channel_operations_ignore_indices_out_of_range(int index)
    {
        f.Loaded(("a", 5f));
        f.Play("a");
        f.Manager.StopSe(index, 0f);
        f.Manager.SetSeVolume(index, -30f);
        f.Manager.SetSePitch(index, 2f);
        f.Step(0f);
        Assert.True(f.Se(0).Playing);
        Assert.Equal(1f, f.Se(0).Source.Volume);
    }

    [Fact]
    public void Effect_and_master_volumes_reach_playing_channels_at_their_next_update()
    {
        f.Loaded(("a", 5f));
        f.Manager.PlaySe("a", -6f, true, false, 1.5f, 0f, false);
        // The starting level and pitch are on the source before any update has run.
        Assert.Equal(SoundManager.FromDecibel(-6f), f.Se(0).Source.Volume, 4);
        Assert.Equal(1.5f, f.Se(0).Source.Pitch);

        f.Manager.SeVolume = -10f;
        f.Manager.MasterVolume = -4f;
        f.Step(0.01f);

        // The channel's level is the sum in decibels, -6 - 10 - 4 = -20; the source takes it as a
        // linear gain, here 0.1.
        Assert.Equal(-20f, f.Se(0).Volume, 4);
        Assert.Equal(SoundManager.FromDecibel(-20f), f.Se(0).Source.Volume, 4);
    }

    [Fact]
    public void The_master_fade_is_linear_in_decibels_and_holds_its_target()
    {
        f.Loaded(("a", 5f));
        f.Play("a", loop: true);
        f.Manager.FadeMasterVolume(-80f, 0.5f);

        f.Run(0.25f);
        // Half of a fade from 0 to -80 gives -40. Interpolating the linear gain instead would give
        // about 0.5, or -6 decibels.
        Assert.Equal(-40f, f.Manager.MasterVolume, 3);
        Assert.Equal(SoundManager.FromDecibel(-40f), f.Se(0).Source.Volume, 4);

        f.Run(0.25f);
        Assert.Equal(-80f, f.Manager.MasterVolume, 3);
        f.Run(1f);
        Assert.Equal(-80f, f.Manager.MasterVolume, 3);
        Assert.True(f.Se(0).Playing); // the master fade silences, it does not stop
    }

    [Fact]
    public void Writing_the_master_volume_cancels_a_running_fade()
    {
        f.Manager.FadeMasterVolume(-80f, 1f);
        f.Run(0.25f);
        // The fade is at about -20 here and has 0.75 seconds left; if it survived the write, the
        // next second would overwrite -5.
        f.Manager.MasterVolume = -5f;

        f.Run(1f);

        Assert.Equal(-5f, f.Manager.MasterVolume);
    }

    [Fact]
    public void A_clip_that_fails_to_load_is_logged_once_and_never_played()
    {
        f.Play("missing");
        // Completing a load with null stands for a failure.
        f.Loads.Complete(SoundFixture.Path("missing"), null);
        f.Run(0.1f);
        Assert.False(f.Se(0).Busy);

        f.Play("missing");
        f.Play("missing", stopSame: true);
        f.Run(0.1f);

        Assert.Equal(1, Log.ErrorCount);
        // The failure is remembered: the two later plays start no new load, log no second error
        // and leave no channel reserved.
        Assert.Single(f.Loads.Started);
        Assert.Empty(f.Backend.Played);
        for (int i = 0; i < 4; i++) Assert.False(f.Se(i).Busy);
    }

    [Fact]
    public void Destroying_the_manager_forgets_it_and_its_channels()
    {
        Assert.Same(f.Manager, SoundManager.Instance);
        var channel = f.Se(0).Source.SceneObject;
        Assert.Same(f.Manager.SceneObject, channel.Parent);

        Scene.Destroy(f.Manager.SceneObject);
        // The frame lets the destruction be carried out; the channel objects go too, being
        // children of the manager's object.
        FrameLoop.RunFrame(0.01f);

        Assert.Null(SoundManager.Instance);
        Assert.False(channel.Exists());
        Assert.Equal(0, f.Manager.Clips?.Count ?? 0);
    }

    [Fact]
    public void A_steady_frame_update_allocates_nothing()
    {
        f.Loaded(("loop", 3f), ("shot", 9f), ("music", 20f));
        f.Play("loop", loop: true);
        f.Play("shot");
        f.Manager.PlayBgm("music", 0f, true, 0f, 1f, 0f, false);
        f.Manager.FadeMasterVolume(-10f, 5f);
        // One update before measuring keeps first-call allocations out of the count.
        f.Manager.ManualUpdate(0.01f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // These updates cover 2 seconds of a 5 second fade, and the sources and clock stand still,
        // so no sound ends and the fade stays active throughout. The counter is per thread, so
        // work on other threads doesn't disturb it.
        for (int i = 0; i < 200; i++) f.Manager.ManualUpdate(0.01f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
