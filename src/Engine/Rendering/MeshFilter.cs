namespace Bumpfall.Engine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? mesh;

    /// <summary>The mesh drawn; shared, not copied.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Same as <see cref="Mesh"/>: the filter never makes copies of its own.</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
