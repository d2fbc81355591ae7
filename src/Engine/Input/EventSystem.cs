using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// Delivers pointer presses and releases. Every frame, for every live pointer of <see cref="Source"/>,
/// the UI and then every registered raycaster are asked what lies under it (all of them, every
/// frame); the topmost UI element wins, else the first raycaster by priority that reports a hit.
/// Down goes to the hit object or its nearest ancestor that handles it; up goes to the object
/// that got the down; a click needs the release over the same handler.
/// </summary>
public static partial class EventSystem
{
    /// <summary>The id of the left mouse button.</summary>
    public const int MousePointerId = -1;

    static readonly List<PointerState> polled = new();
    static readonly Dictionary<int, PointerEventData> byId = new();
    static readonly List<PointerEventData> live = new();

    /// <summary>The pointer source; null means no input.</summary>
    public static IPointerSource? Source { get; set; }

    /// <summary>
    /// A second source polled after <see cref="Source"/>: pointers that keys or a gamepad stand in
    /// for, so they reach the UI and the game exactly as a mouse or a finger would.
    /// </summary>
    public static IPointerSource? DeviceSource { get; set; }

    /// <summary>Presses within this many unscaled seconds of the last click count as one more click (default 0.3).</summary>
    internal static float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The live pointer with this id, or null.</summary>
    public static PointerEventData? GetPointer(int id) => byId.GetValueOrDefault(id);

    /// <summary>Whether the pointer's hit this frame is a UI element.</summary>
    internal static bool IsPointerOverUi(int id)
        => byId.TryGetValue(id, out var p) && p.PointerCurrentRaycast.IsValid && p.PointerCurrentRaycast.Module == null;

    /// <summary>The input phase of the frame: polls the keyboard and the pointers and delivers events.</summary>
    public static void Process()
    {
        Keyboard.Poll();
        Gamepad.Poll();
        polled.Clear();
        Source?.Poll(polled);
        DeviceSource?.Poll(polled);
        SortRaycasters();

        for (int i = 0; i < live.Count; i++) live[i].seen = false;
        for (int i = 0; i < polled.Count; i++) ProcessPointer(polled[i]);

        // A pointer the source stopped reporting (a lifted finger) is released where it was last seen.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var data = live[i];
            if (data.seen) continue;
            if (data.IsPressed)
            {
                data.IsPressed = false;
                Release(data, null);
            }
            live.RemoveAt(i);
            byId.Remove(data.PointerId);
        }
    }

    static void ProcessPointer(PointerState state)
    {
        Vector2 position = state.Position;
        if (!byId.TryGetValue(state.Id, out var data))
        {
            data = new PointerEventData(state.Id) { Position = position };
            byId.Add(state.Id, data);
            live.Add(data);
        }
        if (data.seen) return; // the same id twice in one poll: the first report counts
        data.seen = true;
        data.Delta = position - data.Position;
        data.Position = position;
        data.LastSeenFrame = Time.FrameCount;
        bool wasPressed = data.IsPressed;
        data.IsPressed = state.Down;

        var hit = RaycastAll(data);
        data.PointerCurrentRaycast = hit;

        if (state.Down && !wasPressed) Press(data, hit);
        else if (!state.Down && wasPressed) Release(data, hit.SceneObject);
    }

    static void Press(PointerEventData data, RaycastResult hit)
    {
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        float now = Time.RealtimeSinceStart;
        data.ClickCount = now - data.ClickTime < MultiClickTime ? data.ClickCount + 1 : 1;

        var target = hit.SceneObject;
        var down = FindHandler<IPointerDownHandler>(target);
        var click = FindHandler<IPointerClickHandler>(target);
        data.PointerPress = (down as Component)?.SceneObject ?? (click as Component)?.SceneObject;
        // The receivers are fixed now: the release goes to them even if the hierarchy changes meanwhile.
        data.UpReceiver = FindHandler<IPointerUpHandler>(target);
        data.ClickReceiver = click;
        if (down != null) Deliver(down, data, EventKind.Down);
    }

    static void Release(PointerEventData data, SceneObject? over)
    {
        var up = data.UpReceiver;
        var click = data.ClickReceiver;
        data.UpReceiver = null;
        data.ClickReceiver = null;
        if (up != null && ((Component)up).IsActiveAndEnabled) Deliver(up, data, EventKind.Up);

        if (click != null && over != null && ReferenceEquals(FindHandler<IPointerClickHandler>(over), click))
        {
            data.ClickTime = Time.RealtimeSinceStart;
            Deliver(click, data, EventKind.Click);
        }
        data.PointerPress = null;
    }

    enum EventKind { Down, Up, Click }

    static void Deliver(object handler, PointerEventData data, EventKind kind)
    {
        try
        {
            switch (kind)
            {
                case EventKind.Down: ((IPointerDownHandler)handler).OnPointerDown(data); break;
                case EventKind.Up: ((IPointerUpHandler)handler).OnPointerUp(data); break;
                default: ((IPointerClickHandler)handler).OnPointerClick(data); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The first active and enabled component implementing T on the object or its nearest ancestor.</summary>
    internal static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && components[i].IsActiveAndEnabled) return t;
            }
        }
        return null;
    }

    /// <summary>Forgets pointers, raycasters and the source; for hosts and tests starting afresh.</summary>
    public static void Reset()
    {
        polled.Clear();
        byId.Clear();
        live.Clear();
        raycasters.Clear();
        Source = null;
        DeviceSource = null;
        MultiClickTime = 0.3f;
        Keyboard.Reset();
        Gamepad.Reset();
    }
}
