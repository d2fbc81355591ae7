namespace Ortelo;

/// <summary>
/// Claims every press on the screen that no button takes and keeps one pointer per id for the game
/// to poll. It learns where each pointer is from the event system's raycasts; the game driver hands
/// it the press and release events and drops vanished pointers after each frame.
/// </summary>
public sealed partial class FullScreenInputHandler : BaseRaycaster
{
    const int MainPointerId = int.MinValue;

    [SerializeField] Camera? attachedCamera;
    [SerializeField] float distanceFromCamera = 1f;
    Dictionary<int, Pointer>? pointers;
    Pointer? mainPointer;
    readonly List<int> removeBuffer = new();

    public Camera? AttachedCamera => attachedCamera;

    public float DistanceFromCamera => distanceFromCamera;

    public IPointer MainPointer => mainPointer ??= new Pointer(MainPointerId);

    Dictionary<int, Pointer> Pointers => pointers ??= new Dictionary<int, Pointer>();

    /// <summary>Every tracked pointer once; the main pointer is not among them.</summary>
    public Dictionary<int, Pointer>.ValueCollection GetPointers() => Pointers.Values;

    public IPointer? GetPointer(int id) => Pointers.TryGetValue(id, out var p) ? p : null;

    /// <summary>The shorter screen side spans 0 to 1.</summary>
    public static Vector2 NormalizePointer(Vector2 screenPosition)
    {
        float m = MathF.Min(Platform.ScreenWidth, Platform.ScreenHeight);
        return new Vector2(screenPosition.X / m, screenPosition.Y / m);
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        Vector2 p = eventData.Position;
        // NaN fails every comparison, so it counts as outside too.
        if (!(p.X >= 0f && p.Y >= 0f && p.X < Platform.ScreenWidth && p.Y < Platform.ScreenHeight)) return;

        Vector3 camPos = attachedCamera != null ? attachedCamera.Transform.Position : Vector3.Zero;
        Vector3 camForward = attachedCamera != null ? attachedCamera.Forward : Vector3.UnitZ;
        results.Add(new RaycastResult
        {
            SceneObject = SceneObject,
            Module = this,
            Distance = distanceFromCamera,
            Index = results.Count,
            Depth = 0,
            SortingLayer = 0,
            SortingOrder = 0,
            WorldPosition = camPos + camForward * distanceFromCamera,
            WorldNormal = -camForward,
            ScreenPosition = p,
        });

        int frame = Time.FrameCount;
        var main = (Pointer)MainPointer;
        main.ScreenPosition = p;
        main.UpdateFrame = frame;
        var pointer = GetOrCreate(eventData.PointerId);
        pointer.ScreenPosition = p;
        pointer.UpdateFrame = frame;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        int frame = Time.FrameCount;
        var now = DateTime.Now;
        Press(GetOrCreate(eventData.PointerId), eventData.Position, frame, now);
        Press((Pointer)MainPointer, eventData.Position, frame, now);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        GetOrCreate(eventData.PointerId).Down = false;
        ((Pointer)MainPointer).Down = false;
    }

    /// <summary>Lets go of every pointer, as when the game is paused under them.</summary>
    public void ReleaseAll()
    {
        foreach (var p in Pointers.Values) p.Down = false;
        ((Pointer)MainPointer).Down = false;
    }

    /// <summary>Drops the pointers the event system did not report this frame.</summary>
    public void ManualLateUpdate()
    {
        var all = Pointers;
        var main = (Pointer)MainPointer;
        int f = Time.FrameCount;
        removeBuffer.Clear();
        foreach (var (id, p) in all)
        {
            if (p.UpdateFrame < f) removeBuffer.Add(id);
        }
        for (int i = 0; i < removeBuffer.Count; i++)
        {
            all.Remove(removeBuffer[i]);
            main.Down = false;
        }
    }

    Pointer GetOrCreate(int id)
    {
        var all = Pointers;
        if (!all.TryGetValue(id, out var p))
        {
            p = new Pointer(id);
            all.Add(id, p);
        }
        return p;
    }

    static void Press(Pointer p, Vector2 position, int frame, DateTime now)
    {
        p.Down = true;
        p.UpdateFrame = frame;
        p.DownTime = now;
        p.ScreenPosition = position;
        p.DownScreenPosition = position;
    }
}
