namespace Bumpfall.Engine;

/// <summary>What a pointer is: the left mouse button or a finger.</summary>
public enum PointerButton
{
    Left,
    Touch,
}
