namespace Bumpfall.Engine;

/// <summary>Marks a field as set from templates and records (and copied on instantiation).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
