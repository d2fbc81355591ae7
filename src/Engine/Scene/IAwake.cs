namespace Bumpfall.Engine;

/// <summary>Called once when the component is created in an active object (or when its object first becomes active).</summary>
public interface IAwake
{
    void Awake();
}
