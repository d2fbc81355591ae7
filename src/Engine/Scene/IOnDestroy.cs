namespace Bumpfall.Engine;

/// <summary>Called when the component or its object is destroyed, at the end of the frame.</summary>
public interface IOnDestroy
{
    void OnDestroy();
}
