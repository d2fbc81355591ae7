using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>Where the first gamepad's state comes from: the window's joystick, or a script.</summary>
public interface IGamepadSource
{
    /// <summary>Whether a pad is plugged in.</summary>
    bool Connected { get; }

    /// <summary>The left stick, each axis in [−1, 1], x right and y up.</summary>
    Vector2 LeftStick { get; }

    bool IsDown(GamepadButton button);
}
