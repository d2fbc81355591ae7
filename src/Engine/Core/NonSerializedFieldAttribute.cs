namespace Bumpfall.Engine;

/// <summary>Keeps a public field out of templates, records and instantiation copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
