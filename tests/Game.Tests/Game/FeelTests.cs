namespace Bumpfall.Game.Tests.Game;

/// <summary>The feel layer's rules: the camera's heading, hit-stop length, the clock, the banner ease, the edge arrow.</summary>
public sealed class FeelRuleTests : EngineTest
{
    public static TheoryData<float, Vector3?, float, float> HeadingCases => new()
    {
        // Target straight to the right (yaw 90) from heading 0: capped at 180°/s × 0.1 s.
        { 0f, new Vector3(5, 0, 0), 0.1f, 18f },
        // A small turn finishes inside one frame.
        { 80f, new Vector3(5, 0, 0), 0.1f, 90f },
        // Closer than the keep distance: the heading stays, however far round the target is.
        { 0f, new Vector3(0, 0, -1.2f), 0.1f, 0f },
        // No target: stays.
        { 30f, null, 0.1f, 30f },
        // From 170 to -170 the short way is +20 (through 180), capped at 18.
        { 170f, new Vector3(-5 * MathF.Sin(10 * MathF.PI / 180), 0, -5 * MathF.Cos(10 * MathF.PI / 180)), 0.1f, -172f },
        // Height difference does not count towards the distance.
        { 0f, new Vector3(1f, -8f, 0f), 0.1f, 0f },
    };

    [Theory]
    [MemberData(nameof(HeadingCases))]
    public void The_follow_heading_turns_at_a_capped_rate_and_keeps_still_for_a_close_target(float heading, Vector3? target, float dt, float expected)
    {
        float next = Level.NextHeading(heading, Vector3.Zero, target, 1.5f, 180f, dt);
        Assert.Equal(expected, next, 3);
    }

    [Fact]
    public void Overlapping_fighters_never_whip_the_camera_round()
    {
        // The target circles the player at 1 m for a second: the heading must not move at all.
        float heading = 25f;
        for (int i = 0; i < 60; i++)
        {
            float a = i * 0.3f;
            heading = Level.NextHeading(heading, Vector3.Zero, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 1.5f, 180f, 1f / 60f);
        }
        Assert.Equal(25f, heading);
    }

    [Theory]
    [InlineData(5f, 0f)]       // a touch below the weakest hit stops nothing
    [InlineData(15f, 0.04f)]   // weakest hit
    [InlineData(47.5f, 0.07f)] // half way
    [InlineData(80f, 0.1f)]    // strongest
    [InlineData(400f, 0.1f)]   // beyond: capped
    public void Hit_stop_grows_with_the_impulse_within_its_range(float impulse, float seconds)
    {
        Assert.Equal(seconds, new FeelSettings().HitStopSeconds(impulse), 4);
    }

    [Fact]
    public void The_clock_stops_for_the_real_time_asked_then_slows_then_gives_time_back()
    {
        var clock = new FeelClock();
        const float frame = 1f / 60f;
        clock.HitStop(0.05f, 0f);
        clock.SlowMotion(0.3f, 0.1f);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++) seen.Add(clock.Advance(frame));
        // 0.05 s of stop spans 3 frames, 0.1 s of slow motion 6, then full speed.
        Assert.Equal([0f, 0f, 0f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 1f, 1f, 1f], seen.Select(v => MathF.Round(v, 3)));
        Assert.False(clock.Active);

        // A weaker stop does not cut a longer one short.
        clock.HitStop(0.1f, 0f);
        clock.Advance(frame);
        clock.HitStop(0.02f, 0f);
        int stopped = 1;
        while (clock.Advance(frame) == 0f) stopped++;
        Assert.Equal(6, stopped);
    }

    [Fact]
    public void The_clear_banner_overshoots_and_settles_at_full_size()
    {
        Assert.Equal(0f, Ortelo.HyperCasual.LevelComplete.EaseOutBack(0f, 1.7f), 5);
        Assert.Equal(1f, Ortelo.HyperCasual.LevelComplete.EaseOutBack(1f, 1.7f), 5);
        float peak = Enumerable.Range(0, 101).Max(i => Ortelo.HyperCasual.LevelComplete.EaseOutBack(i / 100f, 1.7f));
        Assert.InRange(peak, 1.05f, 1.3f);
    }

    public static TheoryData<Vector3, Vector2?, float> EdgeCases => new()
    {
        { new Vector3(270, 480, 5), null, 0f },                           // on screen: no arrow
        { new Vector3(900, 480, 5), new Vector2(500, 480), 0f },          // off to the right: right edge, pointing right
        { new Vector3(270, 2000, 5), new Vector2(270, 920), 90f },        // above: top edge, pointing up
        { new Vector3(900, 480, -5), new Vector2(40, 480), 180f },        // behind on the right projects left: mirrored back
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void The_edge_arrow_sits_on_the_border_towards_an_unseen_target(Vector3 screen, Vector2? position, float degrees)
    {
        var at = TargetCursor.EdgePlacement(screen, 540, 960, 40);
        if (position is not Vector2 p)
        {
            Assert.Null(at);
            return;
        }
        Assert.NotNull(at);
        Assert.Equal(p.X, at!.Value.Position.X, 2);
        Assert.Equal(p.Y, at.Value.Position.Y, 2);
        Assert.Equal(degrees, MathF.Abs(at.Value.Degrees), 2);
    }

    [Fact]
    public void A_segment_through_a_turned_box_is_caught_and_one_beside_it_is_not()
    {
        var bar = new SceneObject("bar");
        bar.Transform.Position = new Vector3(0, 1, 0);
        bar.Transform.Rotation = EngineMath.AngleAxis(45f, Vector3.UnitY);
        bar.Transform.LocalScale = new Vector3(4f, 0.3f, 0.3f);
        var unit = new Bounds(Vector3.Zero, Vector3.One);
        // 1.2 m along the turned bar from its centre: inside it, though outside where the unturned bar would lie.
        Vector3 onBar = new(1.2f * 0.7071f, 1f, -1.2f * 0.7071f);
        Assert.True(Level.SegmentTouches(bar.Transform, unit, onBar + new Vector3(0, 3, 0), onBar - new Vector3(0, 3, 0), 0.05f));
        Vector3 off = new(1.2f * 0.7071f, 1f, 1.2f * 0.7071f);
        Assert.False(Level.SegmentTouches(bar.Transform, unit, off + new Vector3(0, 3, 0), off - new Vector3(0, 3, 0), 0.05f));
    }
}

/// <summary>The feel in the real game, headless: the flash keeps who is who, the win slows time and lets go of the button.</summary>
public sealed class FeelGameTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_hit_tints_the_fighters_own_colour_and_it_comes_back()
    {
        fx.Open(level: 0);
        var player = fx.Level.Player!;
        var own = player.DefaultMaterial!.Color;
        player.OnDamage(new Vector3(60, 0, 0));
        var body = player.BodyMaterial!;
        Assert.Equal(MaterialShader.Lit, body.Shader);
        // Whiter than its own blue, but still bluer than it is red.
        Assert.True(body.Color.R > own.R + 0.2f);
        Assert.True(body.Color.B > body.Color.R);
        fx.Host.Run(90);
        Assert.Equal(own.R, body.Color.R, 3);
        Assert.Equal(own.B, body.Color.B, 3);
        Assert.Same(body, player.BodyMaterial);
    }

    [Fact]
    public void A_tackle_stops_time_briefly_and_gives_the_level_scale_back()
    {
        fx.Open(level: 0);
        float baseScale = fx.Main.BaseTimeScale;
        fx.Level.OnTackle(Vector3.Zero, new Vector3(80, 0, 0), Vector3.Zero);
        fx.Host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(fx.Level.Kick.Offset.Length() > 0f);
        fx.Host.Run(8);
        Assert.Equal(baseScale, Time.TimeScale);
    }

    [Fact]
    public void Clearing_a_level_slows_time_releases_the_button_and_restores_the_scale()
    {
        fx.Open(level: 0);
        float baseScale = fx.Main.BaseTimeScale;
        // Hold the button in the middle of the screen: the player runs at the lone enemy and knocks it off.
        fx.Pointer(new Vector2(270, 480), down: true);
        int frames = 0;
        while (fx.Level.State == Level.StateType.None && frames++ < 1200) fx.Host.Step();
        Assert.Equal(Level.StateType.Cleared, fx.Level.State);
        Assert.NotNull(fx.Level.LastFallen);

        fx.Host.Step();
        Assert.Equal(baseScale * 0.3f, Time.TimeScale, 4);
        fx.Host.Run(10);
        // Still held, yet the winner no longer sprints.
        Assert.NotEqual(ManControl.Motion.Sprint, fx.Level.Player!.Control.PrevMotion);
        fx.Host.Run(40);
        Assert.Equal(baseScale, Time.TimeScale);
        Assert.Empty(fx.Errors);
    }
}
