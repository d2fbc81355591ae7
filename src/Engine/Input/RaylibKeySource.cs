using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>The window's keyboard. Needs an open Raylib window.</summary>
internal sealed class RaylibKeySource : IKeySource
{
    static readonly RL.KeyboardKey[] map = BuildMap();

    public bool IsDown(Key key)
    {
        if ((uint)key >= (uint)map.Length) return false;
        var k = map[(int)key];
        return k != RL.KeyboardKey.Null && RL.Raylib.IsKeyDown(k);
    }

    static RL.KeyboardKey[] BuildMap()
    {
        var m = new RL.KeyboardKey[Enum.GetValues<Key>().Length];
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = RL.KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Digit0 + i] = RL.KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = RL.KeyboardKey.F1 + i;
        m[(int)Key.Space] = RL.KeyboardKey.Space;
        m[(int)Key.Escape] = RL.KeyboardKey.Escape;
        m[(int)Key.Enter] = RL.KeyboardKey.Enter;
        m[(int)Key.Tab] = RL.KeyboardKey.Tab;
        m[(int)Key.Backspace] = RL.KeyboardKey.Backspace;
        m[(int)Key.Left] = RL.KeyboardKey.Left;
        m[(int)Key.Right] = RL.KeyboardKey.Right;
        m[(int)Key.Up] = RL.KeyboardKey.Up;
        m[(int)Key.Down] = RL.KeyboardKey.Down;
        m[(int)Key.LeftShift] = RL.KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = RL.KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = RL.KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = RL.KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = RL.KeyboardKey.LeftAlt;
        m[(int)Key.RightAlt] = RL.KeyboardKey.RightAlt;
        return m;
    }
}
