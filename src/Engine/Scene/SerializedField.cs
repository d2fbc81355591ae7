using System.Reflection;

namespace Bumpfall.Engine;

/// <summary>One serialised field of a component or record, with the shape of its type.</summary>
internal sealed class SerializedField
{
    public SerializedField(FieldInfo info, TypeShape shape)
    {
        Info = info;
        Shape = shape;
    }

    public FieldInfo Info { get; }

    /// <summary>The key used in JSON: the field's own name.</summary>
    public string Name => Info.Name;

    public TypeShape Shape { get; }
}
