namespace Bumpfall.Engine;

/// <summary>Called after every physics step (the first one included) while a collider and a trigger volume overlap.</summary>
public interface ITriggerStay
{
    void OnTriggerStay(Collider other);
}
