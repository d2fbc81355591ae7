namespace Bumpfall.Engine;

/// <summary>Called once before the component's first frame update (or first physics step).</summary>
public interface IStart
{
    void Start();
}
