namespace Bumpfall.Engine.Tests.Content;

public enum FuseMode
{
    Idle,
    Sprint,
    Dive,
}

/// <summary>A plain record held by value in components, or loaded as an asset record.</summary>
public sealed class FuseTuning
{
    public float gain = 1f;
    public int steps = 3;
    public List<string> tags = new();
    public FuseTuning? next;
}

public struct FuseRange
{
    public float min;
    public float max;
    public FuseBeeper? beeper; // a struct record may point into the tree too
}

public sealed class FuseBeeper : Component
{
    [SerializeField] string clip = "";
    public bool manual;

    public string Clip => clip;
}

/// <summary>A base class's private serialised state, copied along with the derived class's own.</summary>
public class FuseCasing : Component
{
    [SerializeField] Vector3 drift;
    [SerializeField] bool armed;

    public Vector3 Drift { get => drift; set => drift = value; }

    public bool Armed { get => armed; set => armed = value; }
}

public sealed class TimedFuse : FuseCasing
{
    public double seconds;
    public FuseRange window;
}

/// <summary>Records the engine calls it gets and what it could see at that moment.</summary>
public sealed class Fuse : Component, IAwake, IOnEnable
{
    public static readonly List<string> Calls = new();

    [SerializeField] float delay = 3f;
    public FuseMode mode;
    public FuseBeeper? beeper;
    public Transform? spark;
    public SceneObject? target;
    public Mesh? mesh;
    public FuseTuning tuning = new();
    public FuseTuning? table;
    public FuseRange range;
    public Vector3 offset;
    public Vector2 size;
    public Vector4 plane;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] counts = [];
    public List<FuseBeeper> beepers = new();
    public Fuse? prefab;
    public SceneObject? prefabObject;
    public float? maybe;
    public long big;
    public double precise;
    [NonSerializedField] public int scratch;
    public int runtimeCounter; // public, so serialised and copied

    public float Delay => delay;

    public void Awake() => Calls.Add($"awake {Name} beeper={(beeper == null ? "-" : beeper.Name)} children={Transform.ChildCount} scene={SceneObject.IsInScene}");

    public void OnEnable() => Calls.Add($"enable {Name}");
}

/// <summary>On awake places the template named by a path (as the game does with level names) under itself.</summary>
public sealed class PathSpawner : Component, IAwake
{
    public static int Placed;
    public string path = "";

    public void Awake()
    {
        // A bound that keeps a missed cycle from overflowing the stack of the test host.
        if (++Placed > 40) return;
        var template = Resources.Load<SceneObject>(path);
        if (template != null) Scene.Instantiate(template, Transform);
    }
}

public sealed class UpdateThrower : Component, IUpdate
{
    public void Update() => throw new InvalidOperationException("boom");
}
