/*
 * Plays the same seeded level once per input device and compares where the fighters end up, so
 * keys and stick must produce the very pointer path that a mouse drag does. Play runs one whole
 * game and returns the final positions; the tests differ only in the device and in whether it
 * steers. The last test leaves the game out and polls a DevicePointer by hand to check how a key
 * held during suppression is treated.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Game;

/// <summary>The keyboard and a gamepad steer the fighter exactly as a mouse press and sideways drag would.</summary>
public sealed class DeviceInputTests : EngineTest
{
    public enum Device { Mouse, Keyboard, Gamepad }

    /// <summary>
    /// Steering covers only the first 30 of 90 held frames, so the run also includes letting go of
    /// the direction while the press goes on.
    /// </summary>
    const int HoldFrames = 90, SteerFrames = 30;

    static (Vector3 Player, Vector3 Enemy) Play(Device device, bool steer)
    {
        // Each call gets a fresh game with the same seed; otherwise chance could part two runs
        // that had equal input.
        using var fx = new GameFixture(seed: 5);
        fx.Open(level: 0);
        var (keys, pad) = fx.Devices();
        float w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        // The mouse starts from the anchor the device pointer uses, given as fractions of the
        // screen, so both drags begin at one place.
        var position = new Vector2(DevicePointer.PressAnchor.X * w, DevicePointer.PressAnchor.Y * h);
        // DragSpeed counts in shorter screen sides per second; times the frame time, this is
        // pixels per frame.
        float step = fx.Main.DevicePointer.DragSpeed * MathF.Min(w, h) * fx.Host.FrameTime;
        for (int f = 0; f < HoldFrames; f++)
        {
            bool steering = steer && f < SteerFrames;
            switch (device)
            {
                case Device.Mouse:
                    // A drag that moves as far each frame as a held arrow key does.
                    position += (steering ? Vector2.UnitX : Vector2.Zero) * step;
                    fx.Pointer(position, down: true);
                    break;
                case Device.Keyboard:
                    keys.Press(Key.Space);
                    if (steering) keys.Press(Key.Right); else keys.Release(Key.Right);
                    break;
                case Device.Gamepad:
                    pad.Press(GamepadButton.South);
                    pad.LeftStick = steering ? new Vector2(1f, 0f) : Vector2.Zero;
                    break;
            }
            fx.Host.Step();
        }
        Assert.Empty(fx.Errors);
        // The enemy's position is included because a small difference in the player's path can
        // show up there through contact.
        return (fx.Level.Player!.Position, fx.Level.Enemies[0].Position);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Holding_and_steering_replays_the_mouse_game(Device device)
    {
        var mouse = Play(Device.Mouse, steer: true);
        // The comparison is exact, with no tolerance: one frame of delay or a slightly different
        // drag step is enough to fail.
        Assert.Equal(mouse, Play(device, steer: true));
    }

    [Fact]
    public void The_sideways_drag_changes_the_run()
    {
        // Otherwise the replay above could not tell a steering key from a dead one.
        var straight = Play(Device.Keyboard, steer: false);
        var steered = Play(Device.Keyboard, steer: true);
        Assert.True(Vector3.Distance(straight.Player, steered.Player) > 0.05f, $"{straight.Player} vs {steered.Player}");
    }

    [Fact]
    public void A_key_held_from_a_menu_does_not_run_until_let_go()
    {
        var keys = new ScriptedKeySource();
        Keyboard.Source = keys;
        var pointer = new DevicePointer { Suppressed = true };
        var polled = new List<PointerState>();
        keys.Press(Key.Space);
        // Keyboard.Poll has to come before pointer.Poll in each round, since the pointer reads the
        // key state that it refreshes.
        Keyboard.Poll();
        pointer.Poll(polled);
        pointer.Suppressed = false;
        Keyboard.Poll();
        pointer.Poll(polled);
        Assert.Empty(polled);
        // The release needs a polled round of its own; only after that does Space count as a new
        // press. The list is never cleared, so its one entry is that press.
        keys.Release(Key.Space);
        Keyboard.Poll();
        pointer.Poll(polled);
        keys.Press(Key.Space);
        Keyboard.Poll();
        pointer.Poll(polled);
        Assert.Single(polled);
        Assert.Equal(DevicePointer.PointerId, polled[0].Id);
        Assert.True(polled[0].Down);
    }
}
