/// <summary>An object that shatters into fragments when a fighter hits it, throwing them along the hit.</summary>
public sealed partial class Breakable : Component
{
    [SerializeField] Material? cutFaceMaterial;
    [SerializeField] int fragmentCountMin = 5;
    [SerializeField] int fragmentCountMax = 10;

    public Material? CutFaceMaterial => cutFaceMaterial;

    public int FragmentCountMin => fragmentCountMin;

    public int FragmentCountMax => fragmentCountMax;

    /// <summary>Hit listener for the object's <see cref="Gimmick"/>; the level data attaches it.</summary>
    public void OnHit(Gimmick.GimmickEventArgs args) => Break(args.Velocity);

    /// <summary>Breaks the object and gives every fragment <paramref name="velocity"/> as an impulse.</summary>
    public void Break(Vector3 velocity)
    {
        var rb = GetComponent<RigidBody>();
        if (rb == null) return;
        var fragments = GimmickUtilities.BreakObject(rb, fragmentCountMin, fragmentCountMax, cutFaceMaterial);
        for (int i = 0; i < fragments.Count; i++) fragments[i].AddForce(velocity, ForceMode.Impulse);
    }
}
