namespace Bumpfall.Labs;

/// <summary>
/// A trigger volume that tints what is inside it: the renderers of each body that overlaps it take
/// <see cref="Tint"/> as their "_Color" and get their own colour back once a physics step passes
/// without the overlap.
/// </summary>
public sealed class SandboxTintVolume : Component, ITriggerEnter, ITriggerStay, IFixedUpdate, IOnDisable
{
    [SerializeField] Color tint = new(1f, 0.35f, 0.2f, 1f);

    readonly List<Collider> inside = new();
    readonly List<int> lastSeen = new();
    readonly List<(MeshRenderer Renderer, Color Original)> tinted = new();
    readonly List<MeshRenderer> scratch = new();

    /// <summary>Colour given to what is inside. Default orange-red.</summary>
    public Color Tint => tint;

    /// <summary>Colliders inside the volume as of the last physics step.</summary>
    public IReadOnlyList<Collider> Inside => inside;

    public void OnTriggerEnter(Collider other)
    {
        if (inside.Contains(other)) return;
        inside.Add(other);
        lastSeen.Add(Physics.StepCount);
        Paint(other);
    }

    public void OnTriggerStay(Collider other)
    {
        int i = inside.IndexOf(other);
        if (i >= 0) lastSeen[i] = Physics.StepCount;
    }

    // What was not seen in the last step has left.
    public void FixedUpdate()
    {
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            if (lastSeen[i] >= Physics.StepCount - 1 && inside[i].IsAlive) continue;
            Collider gone = inside[i];
            inside.RemoveAt(i);
            lastSeen.RemoveAt(i);
            Restore(gone);
        }
    }

    public void OnDisable()
    {
        for (int i = tinted.Count - 1; i >= 0; i--) tinted[i].Renderer.Material?.SetColor(Material.ColorId, tinted[i].Original);
        tinted.Clear();
        inside.Clear();
        lastSeen.Clear();
    }

    // The whole body takes the tint: its object's renderers and those below it.
    static SceneObject BodyObject(Collider c) => c.AttachedRigidBody?.SceneObject ?? c.SceneObject;

    void Paint(Collider c)
    {
        scratch.Clear();
        BodyObject(c).GetComponentsInChildren(scratch);
        foreach (var r in scratch)
        {
            if (Holds(r)) continue;
            Material? m = r.Material;
            if (m == null) continue;
            tinted.Add((r, m.GetColor(Material.ColorId)));
            m.SetColor(Material.ColorId, tint);
        }
        scratch.Clear();
    }

    void Restore(Collider c)
    {
        // Another collider of the same body may still be inside.
        SceneObject body = c.IsAlive ? BodyObject(c) : c.SceneObject;
        for (int i = 0; i < inside.Count; i++)
        {
            if (inside[i].IsAlive && BodyObject(inside[i]) == body) return;
        }
        for (int i = tinted.Count - 1; i >= 0; i--)
        {
            MeshRenderer r = tinted[i].Renderer;
            if (!r.IsAlive || IsUnder(r.SceneObject, body))
            {
                if (r.IsAlive) r.Material?.SetColor(Material.ColorId, tinted[i].Original);
                tinted.RemoveAt(i);
            }
        }
    }

    bool Holds(MeshRenderer r)
    {
        for (int i = 0; i < tinted.Count; i++) if (tinted[i].Renderer == r) return true;
        return false;
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
