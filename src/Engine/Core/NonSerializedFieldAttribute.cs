namespace Bumpfall.Engine;

/// <summary>Keeps a public field out of templates, records and instantiation copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NonSerializedFieldAttribute : Attribute;
