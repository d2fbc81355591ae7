namespace Bumpfall.Engine;

/// <summary>Called after every frame's updates and routines.</summary>
public interface ILateUpdate
{
    void LateUpdate();
}
