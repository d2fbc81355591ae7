/*
 * Keeps held buttons in a set, so a button reads as down from Press until Release, and repeating
 * either call changes nothing.
 */
using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>A pad driven by a script, for tests.</summary>
public sealed class ScriptedGamepadSource : IGamepadSource
{
    readonly HashSet<GamepadButton> held = new();

    public bool Connected { get; set; } = true;

    public Vector2 LeftStick { get; set; }

    public void Press(GamepadButton b) => held.Add(b);

    public void Release(GamepadButton b) => held.Remove(b);

    public bool IsDown(GamepadButton button) => held.Contains(button);
}
