namespace Bumpfall.Engine;

/// <summary>
/// Key states sampled once per frame from <see cref="Source"/> (the event system's input phase
/// polls it), so every reader in a frame sees the same answer.
/// </summary>
public static class Keyboard
{
    static readonly int count = Enum.GetValues<Key>().Length;
    static readonly bool[] down = new bool[count];
    static readonly bool[] before = new bool[count];

    /// <summary>The key source; null means no keys are ever down.</summary>
    public static IKeySource? Source { get; set; }

    /// <summary>Whether the key is held this frame.</summary>
    public static bool IsDown(Key key) => Valid(key) && down[(int)key];

    /// <summary>Whether the key went down this frame.</summary>
    public static bool WasPressed(Key key) => Valid(key) && down[(int)key] && !before[(int)key];

    /// <summary>Whether the key came up this frame.</summary>
    public static bool WasReleased(Key key) => Valid(key) && !down[(int)key] && before[(int)key];

    /// <summary>Samples the source; called once per frame.</summary>
    public static void Poll()
    {
        Array.Copy(down, before, count);
        var source = Source;
        for (int i = 1; i < count; i++) down[i] = source != null && source.IsDown((Key)i);
    }

    public static void Reset()
    {
        Array.Clear(down);
        Array.Clear(before);
        Source = null;
    }

    static bool Valid(Key key) => (uint)key < (uint)count && key != Key.None;
}
