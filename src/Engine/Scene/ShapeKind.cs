namespace Bumpfall.Engine;

/// <summary>How content, records and instantiation treat a field's type.</summary>
internal enum ShapeKind
{
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Nullable,
    Array,
    List,
    /// <summary>A plain record (class or struct) held by value; a class record may also be an asset loaded by path.</summary>
    Record,
    /// <summary>A component, scene object or transform: a reference into a tree.</summary>
    SceneReference,
    /// <summary>An engine asset (mesh, material, clip, image...): loaded by path, always shared.</summary>
    Asset,
}
