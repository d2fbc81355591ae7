/*
 * Drives the menus around the game with scripted pointers, keys and pad buttons and reads the
 * outcome from Main, its Menus and the player's position. Without FrontEnd.Override a headless
 * game starts at once; the tests that need the window's behaviour set it before opening a level.
 * Input takes effect only when the host steps, so each press and each release needs its own frame
 * to be noticed. The pause tests rest on this, because a pointer held through a pause must be seen
 * released before it counts again.
 */
namespace Bumpfall.Game.Tests.Game;

/// <summary>
/// The start screen, the hint and the pause menu around the game: absent headless, so scripted
/// pointers reach the game as before; in the window the level waits for the first press.
/// </summary>
public sealed class FrontEndTests : IDisposable
{
    readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    static readonly Vector2 press = new(270, 380);

    /// <summary>
    /// Looked up through the current level on each read, so it never holds on to an old player.
    /// </summary>
    Vector3 PlayerAt => fx.Level.Player!.Position;

    [Fact]
    public void Headless_the_level_runs_at_once_with_no_start_screen_or_hint()
    {
        fx.Open(level: 0);
        var menus = fx.Main.Menus!;
        Assert.False(fx.Main.AwaitingStart);
        Assert.False(menus.StartScreenShown);
        Assert.False(menus.HintShown);
        Vector3 before = PlayerAt;
        fx.Pointer(press, down: true);
        fx.Host.Run(40);
        Assert.True(Vector3.Distance(before, PlayerAt) > 0.3f, "the held pointer should make the player run at once");
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void In_the_window_the_level_waits_under_the_start_screen_and_the_first_press_starts_it_and_runs()
    {
        // Set before Open, so that the level already opens behind the start screen.
        FrontEnd.Override = true;
        fx.Open(level: 0);
        var menus = fx.Main.Menus!;
        fx.Host.Run(30);
        Assert.True(menus.StartScreenShown);
        Vector3 waiting = PlayerAt;
        Assert.Equal(waiting, PlayerAt);
        Assert.Equal("LEVEL 1", menus.LevelText);

        // The pointer is never lifted between start and movement: one press must both dismiss the
        // screen and make the player run.
        fx.Pointer(press, down: true);
        fx.Host.Run(40);
        Assert.False(fx.Main.AwaitingStart);
        Assert.False(menus.StartScreenShown);
        Assert.True(Vector3.Distance(waiting, PlayerAt) > 0.3f, "the press that starts the level is also the first run");
        Assert.True(menus.HintShown, "the first level shows the press-and-drag hint");
    }

    [Fact]
    public void The_hint_goes_once_the_player_holds_and_drags_and_never_comes_back_after_the_third_level()
    {
        FrontEnd.Override = true;
        fx.Open(level: 0);
        var menus = fx.Main.Menus!;
        fx.Pointer(press, down: true);
        fx.Host.Run(10);
        Assert.True(menus.HintShown);
        // Held without a drag is not yet what the hint shows.
        fx.Host.Run(30);
        Assert.False(menus.HintDone);
        // Drags 3 pixels a frame for 20 frames, 60 in all, with the press still held, as the hint
        // needs both together.
        for (int i = 1; i <= 20; i++)
        {
            fx.Pointer(press + new Vector2(3f * i, 0f), down: true);
            fx.Host.Step();
        }
        Assert.True(menus.HintDone);
        Assert.False(menus.HintShown);

        // Clearing the third level retires the hint for good, even back on the first level.
        fx.Pointer(press, down: false);
        // Index 2 is the third level, and incrementing from it stands for clearing it.
        fx.Main.UserData.LevelIndex = 2;
        fx.Main.IncrementLevelIndex();
        Assert.True(fx.Main.PlayerSettings.HintsRetired);
        // A second store opened on the same file reads what was written there, not the settings
        // object in memory.
        var stored = PlayerSettings.Load(new SettingsStore(SettingsStore.Current.FilePath), Main.QualityTierNames());
        Assert.True(stored.HintsRetired, "the retirement is saved");
        // Resetting progress returns to level index 0, where the hint would normally show; the
        // retired flag must outlast it.
        fx.Main.ResetProgress();
        fx.Host.Run(5);
        Assert.Equal(0, fx.Main.UserData.LevelIndex);
        Assert.False(menus.HintShown);
    }

    /// <summary>
    /// The rule needs all three at once: in the window, not retired, and a level index from 0 to 2.
    /// An index of 3 is one too far and -1 is no level.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 0, true)]
    [InlineData(true, false, 2, true)]
    [InlineData(true, false, 3, false)]
    [InlineData(true, true, 0, false)]
    [InlineData(true, false, -1, false)]
    public void The_hint_shows_only_in_the_window_on_the_first_three_levels_until_retired(bool window, bool retired, int level, bool shown)
        => Assert.Equal(shown, FirstTimeHints.ShouldShow(window, retired, level));

    [Fact]
    public void Pausing_stops_the_game_clock_and_the_input_and_a_held_pointer_must_press_again_after()
    {
        fx.Open(level: 0);
        var (keys, _) = fx.Devices();
        fx.Pointer(press, down: true);
        fx.Host.Run(20);

        keys.Press(Key.Escape);
        fx.Host.Step();
        keys.Release(Key.Escape);
        var menus = fx.Main.Menus!;
        Assert.True(fx.Main.Paused);
        Assert.True(menus.PauseMenuShown);
        // Taken after the frame that opened the menu, so the comparison below covers paused frames
        // only.
        float clock = Time.TimeSinceStart;
        Vector3 at = PlayerAt;
        // The pointer stays down and moves for 60 frames, so neither the old press nor a drag may
        // leak into the paused game.
        for (int i = 0; i < 60; i++)
        {
            fx.Pointer(press + new Vector2(2f * i, 0f), down: true);
            fx.Host.Step();
        }
        Assert.Equal(clock, Time.TimeSinceStart);
        Assert.Equal(at, PlayerAt);
        Assert.False(fx.Main.ActivePointer.Down);

        // Resume by keys: the focus starts on Resume.
        keys.Press(Key.Enter);
        fx.Host.Step();
        keys.Release(Key.Enter);
        Assert.False(fx.Main.Paused);
        fx.Host.Run(5);
        Assert.True(Time.TimeSinceStart > clock);
        Assert.False(fx.Main.ActivePointer.Down, "the finger held through the pause does not count until pressed again");
        // The release gets a frame of its own. Without that step the game would see one unbroken
        // hold and go on ignoring it.
        fx.Pointer(press, down: false);
        fx.Host.Step();
        fx.Pointer(press, down: true);
        fx.Host.Step();
        Assert.True(fx.Main.ActivePointer.Down);
    }

    [Fact]
    public void The_pause_menu_restarts_the_level_and_opens_the_settings_by_keys()
    {
        fx.Open(level: 1);
        var (keys, _) = fx.Devices();
        var first = fx.Level;
        // The second step lets the menu see the key up; without it, two taps of the same key would
        // look like one long press.
        void Tap(Key k)
        {
            keys.Press(k);
            fx.Host.Step();
            keys.Release(k);
            fx.Host.Step();
        }
        var menus = fx.Main.Menus!;
        Tap(Key.Escape);
        // Focus starts on the first item, so two moves down reach Settings.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(menus.SettingsShown, "Settings is the third item");
        Tap(Key.Escape);
        Assert.True(menus.PauseMenuShown, "Esc in the settings goes back to the pause menu");
        // Focus is still on Settings after coming back, so one move up lands on the restart item.
        Tap(Key.Up);
        Tap(Key.Enter);
        fx.Host.Run(3);
        Assert.False(fx.Main.Paused);
        // A restart builds a new Level object but keeps the level index at 1.
        Assert.NotSame(first, fx.Level);
        Assert.Equal(1, fx.Main.UserData.LevelIndex);
    }

    [Fact]
    public void The_pad_opens_and_walks_the_menus_with_start_the_stick_and_its_face_buttons()
    {
        fx.Open(level: 0);
        var (_, pad) = fx.Devices();
        var menus = fx.Main.Menus!;
        void Tap(GamepadButton b)
        {
            pad.Press(b);
            fx.Host.Step();
            pad.Release(b);
            fx.Host.Step();
        }
        // Holds the stick for three frames and then centres it for one. The hold must count as a
        // single move, and the centred frame readies the stick for the next flick.
        void Flick(Vector2 stick)
        {
            pad.LeftStick = stick;
            fx.Host.Run(3);
            pad.LeftStick = Vector2.Zero;
            fx.Host.Step();
        }
        Tap(GamepadButton.Start);
        Assert.True(menus.PauseMenuShown);
        // Down is negative Y. Two flicks take the focus from 0 to 2; if the stick repeated on each
        // held frame, it would not stop there so neatly.
        Flick(new Vector2(0f, -1f));
        Flick(new Vector2(0f, -1f));
        Assert.Equal(2, menus.FocusIndex);
        Tap(GamepadButton.South);
        Assert.True(menus.SettingsShown);
        // Left on the music row turns it down one step, however long the stick is held.
        float music = fx.Main.PlayerSettings.MusicVolume;
        Flick(new Vector2(-1f, 0f));
        // One step of 0.1 for three held frames, not 0.3.
        Assert.Equal(music - 0.1f, fx.Main.PlayerSettings.MusicVolume, 4);
        // East goes back one layer at a time: from the settings to the pause menu, then from there
        // into the game.
        Tap(GamepadButton.East);
        Assert.True(menus.PauseMenuShown);
        Tap(GamepadButton.East);
        Assert.False(fx.Main.Paused);
    }
}
