namespace Bumpfall.Engine;

/// <summary>Gamepad buttons by position (South is A on an Xbox pad, Cross on a PlayStation one).</summary>
public enum GamepadButton
{
    None,
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Select,
    LeftShoulder, RightShoulder,
}
