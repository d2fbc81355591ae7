namespace Bumpfall.Engine;

/// <summary>
/// A trigger volume that marks the bodies inside it: each collider that overlaps it is listed in
/// <see cref="Inside"/> until a physics step passes without it, and gets <see cref="Tint"/> while it stays.
/// </summary>
public sealed class SandboxTintVolume : Component, ITriggerEnter, ITriggerStay, IFixedUpdate
{
    [SerializeField] Color tint = new(1f, 0.35f, 0.2f, 1f);

    readonly List<Collider> inside = new();
    readonly List<int> lastSeen = new();

    /// <summary>Colour given to what is inside. Default orange-red.</summary>
    public Color Tint => tint;

    /// <summary>Colliders inside the volume as of the last physics step.</summary>
    public IReadOnlyList<Collider> Inside => inside;

    /// <summary>Raised when a collider starts (true) or stops (false) being inside.</summary>
    public event Action<Collider, bool>? InsideChanged;

    public void OnTriggerEnter(Collider other)
    {
        if (inside.Contains(other)) return;
        inside.Add(other);
        lastSeen.Add(Physics.StepCount);
        InsideChanged?.Invoke(other, true);
    }

    public void OnTriggerStay(Collider other)
    {
        int i = inside.IndexOf(other);
        if (i >= 0) lastSeen[i] = Physics.StepCount;
    }

    // Runs in the physics step after the simulation: what was not seen in the last step has left.
    public void FixedUpdate()
    {
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            if (lastSeen[i] >= Physics.StepCount - 1 && inside[i].IsAlive) continue;
            Collider gone = inside[i];
            inside.RemoveAt(i);
            lastSeen.RemoveAt(i);
            InsideChanged?.Invoke(gone, false);
        }
    }
}
