using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>One pointer as a source sees it this frame: id (−1 the left mouse button, else a touch id), bottom-left pixel position, pressed.</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down);
