namespace Bumpfall.Engine;

/// <summary>
/// Called after a component's or record's serialised fields were set: from a template or asset
/// record, from <see cref="JsonRecord"/>, or by instantiation. Derived state is rebuilt here.
/// </summary>
public interface IDeserialized
{
    void OnDeserialized();
}
