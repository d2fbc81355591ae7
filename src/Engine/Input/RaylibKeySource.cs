using RL = Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>The window's keyboard. Needs an open Raylib window.</summary>
internal sealed class RaylibKeySource : IKeySource
{
    static readonly RL.KeyboardKey[] map = BuildMap();
    static readonly Key[] keyOf = BuildReverse();

    readonly bool[] tapped = new bool[map.Length];

    /// <summary>
    /// A key pressed and released between two frames (a quick tap on a slow frame) is already up when
    /// the frame asks; Raylib's queue of this frame's presses still has it, so it counts as down once.
    /// </summary>
    public void BeginFrame()
    {
        Array.Clear(tapped);
        int code;
        while ((code = (int)RL.Raylib.GetKeyPressed()) != 0)
        {
            if ((uint)code < (uint)keyOf.Length && keyOf[code] != Key.None) tapped[(int)keyOf[code]] = true;
        }
    }

    public bool IsDown(Key key)
    {
        if ((uint)key >= (uint)map.Length) return false;
        var k = map[(int)key];
        return k != RL.KeyboardKey.Null && (RL.Raylib.IsKeyDown(k) || tapped[(int)key]);
    }

    static Key[] BuildReverse()
    {
        int max = 0;
        foreach (var k in map) max = Math.Max(max, (int)k);
        var r = new Key[max + 1];
        for (int i = 0; i < map.Length; i++) if (map[i] != RL.KeyboardKey.Null) r[(int)map[i]] = (Key)i;
        return r;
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
