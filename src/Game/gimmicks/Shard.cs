/// <summary>
/// A fragment's short life: it fades out over its last second and is removed once it has been
/// simulated for <see cref="LifeSeconds"/>; when more than <see cref="MaxAlive"/> are about, the
/// oldest go first. Ages count fixed steps, so a seeded game removes them at the same step every
/// run; the fade only changes the renderer's alpha.
/// </summary>
public sealed class Shard : Component, IFixedUpdate, IUpdate, IOnDestroy
{
    public const float LifeSeconds = 4f;
    public const float FadeSeconds = 1f;
    public const int MaxAlive = 40;

    static readonly LinkedList<Shard> alive = new();

    LinkedListNode<Shard>? node;
    float age;

    /// <summary>Shards registered and not yet removed.</summary>
    public static int AliveCount => alive.Count;

    /// <summary>Simulated seconds since the shard was made.</summary>
    public float Age => age;

    /// <summary>Opacity at a given age: 1 until the fade starts, then down to 0 at the end of the life.</summary>
    public static float AlphaAt(float age) => EngineMath.Clamp01((LifeSeconds - age) / FadeSeconds);

    /// <summary>Counts this shard in; the oldest ones beyond the limit are removed at once.</summary>
    public void Register()
    {
        if (node != null) return;
        // Shards of a scene that was thrown away whole never got their destroy call.
        for (var n = alive.First; n != null;)
        {
            var next = n.Next;
            if (!n.Value.IsAlive) alive.Remove(n);
            n = next;
        }
        node = alive.AddLast(this);
        while (alive.Count > MaxAlive) alive.First!.Value.Remove();
    }

    public void FixedUpdate()
    {
        age += Time.FixedDeltaTime;
        if (age >= LifeSeconds) Remove();
    }

    public void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Alpha = AlphaAt(age);
    }

    public void OnDestroy() => Unlink();

    void Remove()
    {
        Unlink();
        Scene.Destroy(SceneObject);
    }

    void Unlink()
    {
        if (node == null) return;
        alive.Remove(node);
        node = null;
    }
}
