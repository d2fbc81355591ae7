/*
 * Asks Raylib for the state of pad 0 on every query and keeps nothing between calls. Buttons pass
 * through a switch from positional names to Raylib's, and the stick's y axis is negated.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>Pad 0 of the window. Needs an open Raylib window.</summary>
internal sealed class RaylibGamepadSource : IGamepadSource
{
    const int Pad = 0;

    public bool Connected => RL.Raylib.IsGamepadAvailable(Pad);

    // Raylib's stick y points down; ours points up like the screen positions.
    public Vector2 LeftStick => new(
        RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftX),
        -RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftY));

    public bool IsDown(GamepadButton button)
    {
        // Raylib names buttons by the side of the pad they sit on, so South becomes RightFaceDown
        // and the D-pad is the left face. None, or a value with no arm here, falls through to
        // Unknown.
        var b = button switch
        {
            GamepadButton.South => RL.GamepadButton.RightFaceDown,
            GamepadButton.East => RL.GamepadButton.RightFaceRight,
            GamepadButton.West => RL.GamepadButton.RightFaceLeft,
            GamepadButton.North => RL.GamepadButton.RightFaceUp,
            GamepadButton.DpadUp => RL.GamepadButton.LeftFaceUp,
            GamepadButton.DpadDown => RL.GamepadButton.LeftFaceDown,
            GamepadButton.DpadLeft => RL.GamepadButton.LeftFaceLeft,
            GamepadButton.DpadRight => RL.GamepadButton.LeftFaceRight,
            GamepadButton.Start => RL.GamepadButton.MiddleRight,
            GamepadButton.Select => RL.GamepadButton.MiddleLeft,
            GamepadButton.LeftShoulder => RL.GamepadButton.LeftTrigger1,
            GamepadButton.RightShoulder => RL.GamepadButton.RightTrigger1,
            _ => RL.GamepadButton.Unknown,
        };
        // Unknown means no mapping, so it reads as not held without asking Raylib.
        return b != RL.GamepadButton.Unknown && RL.Raylib.IsGamepadButtonDown(Pad, b);
    }
}
