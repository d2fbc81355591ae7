using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// The first gamepad, sampled once per frame from <see cref="Source"/> in the event system's input
/// phase, like <see cref="Keyboard"/>. The stick has a dead zone, so a resting stick reads zero.
/// </summary>
public static class Gamepad
{
    public const float DeadZone = 0.2f;

    static readonly int count = Enum.GetValues<GamepadButton>().Length;
    static readonly bool[] down = new bool[count];
    static readonly bool[] before = new bool[count];

    /// <summary>The pad source; null means no pad.</summary>
    public static IGamepadSource? Source { get; set; }

    public static bool Connected { get; private set; }

    /// <summary>The left stick after the dead zone, rescaled so it still reaches 1.</summary>
    public static Vector2 LeftStick { get; private set; }

    public static bool IsDown(GamepadButton b) => Valid(b) && down[(int)b];

    public static bool WasPressed(GamepadButton b) => Valid(b) && down[(int)b] && !before[(int)b];

    internal static void Poll()
    {
        Array.Copy(down, before, count);
        var source = Source;
        Connected = source != null && source.Connected;
        for (int i = 1; i < count; i++) down[i] = Connected && source!.IsDown((GamepadButton)i);
        LeftStick = Connected ? ApplyDeadZone(source!.LeftStick) : Vector2.Zero;
    }

    /// <summary>Zero inside the dead zone; outside it each axis runs from 0 at the edge to ±1.</summary>
    internal static Vector2 ApplyDeadZone(Vector2 stick)
    {
        static float Axis(float v)
        {
            if (!float.IsFinite(v)) return 0f;
            float a = MathF.Abs(v);
            return a <= DeadZone ? 0f : MathF.CopySign(MathF.Min(1f, (a - DeadZone) / (1f - DeadZone)), v);
        }
        return new Vector2(Axis(stick.X), Axis(stick.Y));
    }

    public static void Reset()
    {
        Array.Clear(down);
        Array.Clear(before);
        Connected = false;
        LeftStick = Vector2.Zero;
        Source = null;
    }

    static bool Valid(GamepadButton b) => (uint)b < (uint)count && b != GamepadButton.None;
}
