namespace Bumpfall.Engine;

/// <summary>Called each time the component stops being enabled and active.</summary>
public interface IOnDisable
{
    void OnDisable();
}
