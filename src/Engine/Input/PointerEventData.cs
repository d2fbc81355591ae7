using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// What the event system knows about one pointer. One instance per pointer id lives while the
/// pointer does; positions are window pixels, origin bottom-left, y up.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
        Button = pointerId == EventSystem.MousePointerId ? PointerButton.Left : PointerButton.Touch;
    }

    /// <summary>−1 for the left mouse button, otherwise the touch id.</summary>
    public int PointerId { get; }

    public PointerButton Button { get; }

    /// <summary>Current position in pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Position of the last press, pixels.</summary>
    internal Vector2 PressPosition { get; set; }

    /// <summary>Whether the pointer is held this frame; already current while raycasters are asked.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The object that received the down event of the current press, or null.</summary>
    internal SceneObject? PointerPress { get; set; }

    /// <summary>Who gets the release of the current press.</summary>
    internal IPointerUpHandler? UpReceiver { get; set; }

    /// <summary>Who gets a click if the release happens over it.</summary>
    internal IPointerClickHandler? ClickReceiver { get; set; }

    /// <summary>This frame's hit (UI first, then the raycasters).</summary>
    internal RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The hit at the moment of the press.</summary>
    internal RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Consecutive clicks, each within <see cref="EventSystem.MultiClickTime"/> of the last.</summary>
    internal int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click, seconds since start.</summary>
    internal float ClickTime { get; set; } = float.NegativeInfinity;

    /// <summary>Frame number at which the source last reported the pointer.</summary>
    internal int LastSeenFrame { get; set; }

    internal bool seen;

    public override string ToString() => $"pointer {PointerId} at {Position} pressed={IsPressed}";
}
