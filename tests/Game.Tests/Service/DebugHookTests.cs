/*
 * Exercises vibration, the hidden tap code and the level events, partly on lone objects and partly
 * through a started service. The vibrator tests replace its clock, platform and error callback, so
 * they need no device and no real waiting. The code tests feed pointer states to a HiddenCommand
 * on a 300 by 600 screen, where a press followed by a release makes one tap. The last two tests
 * drive the service itself and run frames between an action and the check of its effect.
 */
using Ortelo;
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

public sealed class DebugHookTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The clock reads the captured variable, so moving that variable sets the gap. The limit is
    /// inclusive: 0.124 s drops the second pulse, 0.125 s lets it through. The first entry is the
    /// weak pulse, sent as 16.
    /// </summary>
    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.124, 1)]
    [InlineData(0.125, 2)]
    [InlineData(0.2, 2)]
    public void Pulses_closer_than_the_interval_are_dropped(double gap, int pulses)
    {
        var now = new DateTime(2026, 1, 1);
        var sent = new List<long>();
        var v = new Vibrator { Clock = () => now, Platform = sent.Add };
        v.VibrateWeak();
        now = now.AddSeconds(gap);
        v.VibrateStrong();
        Assert.Equal(pulses, sent.Count);
        Assert.Equal(16, sent[0]);
    }

    [Fact]
    public void A_throwing_platform_is_reported_and_not_propagated()
    {
        Exception? seen = null;
        var v = new Vibrator { Platform = _ => throw new InvalidOperationException("no motor"), OnError = e => seen = e };
        v.VibrateWeak();
        Assert.IsType<InvalidOperationException>(seen);
    }

    static HiddenCommand Command(string password)
    {
        var c = new SceneObject("HiddenCommand").AddComponent<HiddenCommand>();
        c.Password = password;
        return c;
    }

    // Screen 300 × 600, bottom-left origin: cell centres of the keypad digits.
    static (float X, float Y) Cell(int digit) => (((digit - 1) % 3) * 100 + 50, ((digit - 1) / 3) * 200 + 100);

    /// <summary>
    /// The end of the tap sequence is what counts: 5, 5, 7, 9, 1, 3 ends in 7913 and fires once,
    /// while 7, 9, 3, 1 has the right digits in the wrong order.
    /// </summary>
    [Theory]
    [InlineData("7913", new[] { 7, 9, 1, 3 }, true)]
    [InlineData("7913", new[] { 5, 5, 7, 9, 1, 3 }, true)]
    [InlineData("7913", new[] { 7, 9, 1 }, false)]
    [InlineData("7913", new[] { 7, 9, 3, 1 }, false)]
    [InlineData("", new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 }, false)]
    public void The_code_on_the_grid_matches_only_on_its_last_taps(string password, int[] taps, bool matches)
    {
        var c = Command(password);
        int hits = 0;
        c.OnMatch = () => hits++;
        foreach (int d in taps)
        {
            // Digit 7 gives column 0 and row 2, so x is 50 and y is 500. Rows count upwards from
            // the bottom, which puts 1 at (50, 100).
            var (x, y) = Cell(d);
            c.OnPointer(x, y, true, 300, 600);
            c.OnPointer(x, y, true, 300, 600); // held: not a new tap
            c.OnPointer(x, y, false, 300, 600);
        }
        Assert.Equal(matches ? 1 : 0, hits);
    }

    [Fact]
    public void Taps_outside_the_screen_are_ignored()
    {
        var c = Command("1");
        int hits = 0;
        c.OnMatch = () => hits++;
        // The password is 1, the bottom-left cell. A tap at x = -5 that was clamped to the screen
        // instead of dropped would land there and count as a hit.
        c.OnPointer(-5, 10, true, 300, 600);
        c.OnPointer(-5, 10, false, 300, 600);
        c.OnPointer(10, 601, true, 300, 600);
        Assert.Equal(0, hits);
        Assert.Equal(" ", c.Word);
    }

    [Fact]
    public void The_hidden_code_opens_the_menu_with_its_toggles_off()
    {
        // Build runs separately before Start so that the command is already in place when the
        // service starts.
        fx.Build();
        fx.Service.HiddenCommand = Command("159");
        fx.Start();
        foreach (int d in new[] { 1, 5, 9 })
        {
            var (x, y) = Cell(d);
            fx.Service.HiddenCommand.OnPointer(x, y, true, 300, 600);
            fx.Service.HiddenCommand.OnPointer(x, y, false, 300, 600);
        }
        Assert.True(fx.Service.DebugMenu!.Visible);
        Assert.False(fx.Service.DebugMenu.FpsToggle || fx.Service.DebugMenu.LvMoveToggle);
        fx.Service.DebugMenu.SetLvMoveToggle(true);
        fx.Run(0.05f);
        Assert.True(fx.Service.CanvasEnabled);
        int next = 0;
        fx.Service.OnNextLevelButton = () => next++;
        fx.Service.LevelButtons.ClickNext();
        Assert.Equal(1, next);
    }

    [Fact]
    public void Level_events_carry_times_in_seconds_and_vibration_follows_the_setting()
    {
        fx.Start();
        // Half a second passes before the level begins, so a level time that was not reset would
        // read 0.5 at the start and 1.5 at the fail.
        fx.Run(0.5f, 0.05f);
        var events = new List<Analytics.Event>();
        var sink = new Sink(events);
        fx.Service.Analytics!.SetFirebase(sink);
        fx.Service.OnLevelStart(true, true);
        Assert.Equal(0f, fx.Service.LevelTime);
        fx.Run(1f, 0.05f);
        fx.Service.OnLevelFail(true);
        // The sink appends in sending order, so the last entry is the fail event, whatever was
        // sent before it.
        var fail = events[^1];
        Assert.Equal("zq_level_fail", fail.CustomName);
        Assert.Equal(["level_time", "avg_frame_time", "total_play_time"], fail.Parameters.Select(p => p.CustomName));
        Assert.Equal(1.0, fail.Parameters[0].FloatValue, 3);
        Assert.Equal(0.05, fail.Parameters[1].FloatValue, 4);
        Assert.True(RenderPipeline.Current.SupportsCameraOpaqueTexture);
        fx.Service.SetEnableVibration(false);
        Assert.False(fx.Service.VibrationEnabled);
        Assert.False(fx.Service.HasVibrator);
    }

    sealed class Sink(List<Analytics.Event> events) : IFirebaseWrapper
    {
        public bool Initializing => false;
        public bool Ready => true;
        public void SendEvent(ref Analytics.Event e) => events.Add(e);
        public void SendUserProperty(ref Analytics.UserProperty p) { }
    }
}
