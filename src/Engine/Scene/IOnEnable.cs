namespace Bumpfall.Engine;

/// <summary>Called each time the component becomes enabled and active.</summary>
public interface IOnEnable
{
    void OnEnable();
}
