namespace Bumpfall.Engine;

/// <summary>Index width a mesh declares; indices are stored as 32-bit either way.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
