/*
 * Checks stick dead-zone maths and the per-frame polling of scripted input devices. Sources are
 * installed first, then each EventSystem.Process call stands for one frame and refreshes pad and
 * pointers together.
 */
namespace Bumpfall.Engine.Tests;

public sealed class GamepadTests : EngineTest
{
    /// <summary>
    /// The rows fit a linear rescale per axis with a rest zone of 0.2: 0.6 gives (0.6 - 0.2) / (1 -
    /// 0.2) = 0.5. NaN reads as 0 and 2 is clamped to 1, each without touching the other axis.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -0.19f, 0f, 0f)]
    [InlineData(1f, -1f, 1f, -1f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(float.NaN, 2f, 0f, 1f)]
    public void The_stick_reads_zero_at_rest_and_still_reaches_full(float x, float y, float ex, float ey)
    {
        var s = Gamepad.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(ex, s.X, 4);
        Assert.Equal(ey, s.Y, 4);
    }

    [Fact]
    public void A_pad_is_polled_with_the_frame_and_a_device_source_reaches_handlers_like_the_mouse()
    {
        var pad = new ScriptedGamepadSource();
        Gamepad.Source = pad;
        pad.Press(GamepadButton.South);
        var device = new ScriptedPointerSource();
        EventSystem.DeviceSource = device;
        device.Set(-2, new Vector2(10, 20), down: true);
        EventSystem.Process();
        Assert.True(Gamepad.WasPressed(GamepadButton.South));
        Assert.NotNull(EventSystem.GetPointer(-2));
        Assert.True(EventSystem.GetPointer(-2)!.IsPressed);
        // The button is still held, so a second poll must keep IsDown but drop WasPressed, which
        // lasts one frame.
        EventSystem.Process();
        Assert.True(Gamepad.IsDown(GamepadButton.South));
        Assert.False(Gamepad.WasPressed(GamepadButton.South));
        pad.Connected = false;
        EventSystem.Process();
        Assert.False(Gamepad.IsDown(GamepadButton.South));
    }
}
