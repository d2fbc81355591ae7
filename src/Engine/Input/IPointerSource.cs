namespace Bumpfall.Engine;

/// <summary>Where pointers come from: the mouse and touches in the window, or a script in the headless host.</summary>
public interface IPointerSource
{
    /// <summary>Appends the pointers that exist this frame.</summary>
    void Poll(List<PointerState> pointers);
}
