namespace Bumpfall.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object, one material per submesh.
/// <see cref="Material"/> and <see cref="Materials"/> hand out copies owned by this renderer, made
/// on first access, so that changing them never touches the shared asset.
/// </summary>
public sealed class MeshRenderer : Component
{
    [SerializeField] Material?[] materials = [];
    [SerializeField] bool castShadows = true;
    [SerializeField] bool receiveShadows = true;

    // Which slots hold a copy made by this renderer.
    bool[] owned = [];

    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    public bool ReceiveShadows
    {
        get => receiveShadows;
        set => receiveShadows = value;
    }

    /// <summary>The first material as assigned (no copy), or null.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
            EnsureOwnedLength();
            owned[0] = false;
        }
    }

    /// <summary>A copy of the material array as assigned.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = (Material?[])value.Clone();
            owned = new bool[materials.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first access; setting assigns the shared one.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? Instance(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material.</summary>
    internal Material?[] Materials
    {
        get
        {
            for (int i = 0; i < materials.Length; i++) Instance(i);
            return (Material?[])materials.Clone();
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => materials.Length;

    /// <summary>
    /// Opacity multiplier for the whole renderer (default 1, not saved). Below 1 every submesh is drawn
    /// alpha-blended with its colour's alpha scaled, leaving the materials untouched.
    /// </summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = EngineMath.Clamp01(value);
    }

    float alpha = 1f;

    /// <summary>The material the renderer draws submesh <paramref name="submesh"/> with (the last one when there are fewer materials).</summary>
    internal Material? MaterialForSubmesh(int submesh)
    {
        if (materials.Length == 0) return null;
        return materials[Math.Min(submesh, materials.Length - 1)];
    }

    Material? Instance(int i)
    {
        EnsureOwnedLength();
        var m = materials[i];
        if (m == null || owned[i]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        materials[i] = copy;
        owned[i] = true;
        return copy;
    }

    void EnsureOwnedLength()
    {
        if (owned.Length != materials.Length) Array.Resize(ref owned, materials.Length);
    }
}
