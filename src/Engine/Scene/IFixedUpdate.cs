namespace Bumpfall.Engine;

/// <summary>Called every physics step, before the game advances the simulation.</summary>
public interface IFixedUpdate
{
    void FixedUpdate();
}
