namespace Bumpfall.Engine;

/// <summary>Keys held by a script, for the headless host and tests.</summary>
public sealed class ScriptedKeySource : IKeySource
{
    readonly HashSet<Key> held = new();

    public void Press(Key key) => held.Add(key);

    public void Release(Key key) => held.Remove(key);

    public bool IsDown(Key key) => held.Contains(key);
}
