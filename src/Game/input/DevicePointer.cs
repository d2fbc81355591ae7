namespace Ortelo;

/// <summary>
/// The keyboard and the gamepad as one more finger: while Space (or the pad's South button) is
/// held, a pointer is reported to the event system, pressed where the sprint began; the arrows, A/D
/// or the stick drag it sideways (and up/down). The game then reads it like any touch, so no game
/// code knows the device. While <see cref="Suppressed"/> (a menu is open) nothing is reported, and a
/// key still held from the menu must be let go before it sprints again.
/// </summary>
public sealed class DevicePointer : IPointerSource
{
    /// <summary>Below the mouse (−1) and touches, so a held key or pad wins the game's lowest-id choice.</summary>
    public const int PointerId = -2;

    /// <summary>Where a press starts, as fractions of the screen.</summary>
    public static readonly Vector2 PressAnchor = new(0.5f, 0.4f);

    /// <summary>Drag speed at full deflection, in shorter-screen-sides per second.</summary>
    public float DragSpeed { get; set; } = 0.6f;

    public bool Suppressed { get; set; }

    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    public bool Down => down;

    public Vector2 Position => position;

    bool down;
    bool mustRelease;
    Vector2 position;

    public static bool SprintHeld => Keyboard.IsDown(Key.Space) || Gamepad.IsDown(GamepadButton.South);

    /// <summary>The steering direction: x right, y up, each in [−1, 1].</summary>
    public static Vector2 Steer()
    {
        float x = 0f, y = 0f;
        if (Keyboard.IsDown(Key.Left) || Keyboard.IsDown(Key.A)) x -= 1f;
        if (Keyboard.IsDown(Key.Right) || Keyboard.IsDown(Key.D)) x += 1f;
        if (Keyboard.IsDown(Key.Up) || Keyboard.IsDown(Key.W)) y += 1f;
        if (Keyboard.IsDown(Key.Down) || Keyboard.IsDown(Key.S)) y -= 1f;
        if (Gamepad.IsDown(GamepadButton.DpadLeft)) x -= 1f;
        if (Gamepad.IsDown(GamepadButton.DpadRight)) x += 1f;
        if (Gamepad.IsDown(GamepadButton.DpadUp)) y += 1f;
        if (Gamepad.IsDown(GamepadButton.DpadDown)) y -= 1f;
        var stick = Gamepad.LeftStick;
        return new Vector2(Math.Clamp(x + stick.X, -1f, 1f), Math.Clamp(y + stick.Y, -1f, 1f));
    }

    public void Poll(List<PointerState> pointers)
    {
        NoteDevice();
        bool held = SprintHeld;
        if (Suppressed || mustRelease)
        {
            down = false;
            mustRelease = held;
            return;
        }
        float w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        if (held && !down) position = new Vector2(PressAnchor.X * w, PressAnchor.Y * h);
        down = held;
        if (!down) return;
        float step = DragSpeed * MathF.Min(w, h) * MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        position += Steer() * step;
        position = new Vector2(Math.Clamp(position.X, 0f, w - 1f), Math.Clamp(position.Y, 0f, h - 1f));
        pointers.Add(new PointerState(PointerId, position, true));
    }

    void NoteDevice()
    {
        if (Gamepad.Connected && (Gamepad.LeftStick != Vector2.Zero || Gamepad.IsDown(GamepadButton.South) || Gamepad.IsDown(GamepadButton.Start)))
            LastDevice = InputDevice.Gamepad;
        else if (Keyboard.IsDown(Key.Space) || Keyboard.IsDown(Key.Escape) || Keyboard.IsDown(Key.Enter) || Keyboard.IsDown(Key.Tab) || Steer() != Vector2.Zero)
            LastDevice = InputDevice.Keyboard;
        else
        {
            var mouse = EventSystem.GetPointer(EventSystem.MousePointerId);
            if (mouse != null && (mouse.IsPressed || mouse.Delta.LengthSquared() > 4f)) LastDevice = InputDevice.Pointer;
        }
    }
}
