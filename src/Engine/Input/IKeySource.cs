namespace Bumpfall.Engine;

/// <summary>Where key states come from: the window's keyboard, or a script.</summary>
public interface IKeySource
{
    /// <summary>Whether <paramref name="key"/> is held now.</summary>
    bool IsDown(Key key);

    /// <summary>Called once per frame before the keys are asked.</summary>
    void BeginFrame()
    {
    }
}
