namespace Bumpfall.Engine;

/// <summary>
/// Surface description of a renderer: a shader kind and colour properties. Loaded as an asset
/// record (<c>"$type": "Material"</c>); renderers hand out per-renderer copies through
/// <see cref="MeshRenderer.Material"/>.
/// </summary>
public sealed class Material : IDeserialized
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    /// <summary>Id of the main colour property "_Color".</summary>
    public static readonly int ColorId = PropertyToId("_Color");

    /// <summary>Id of "_EmissionColor", added to the lit colour.</summary>
    public static readonly int EmissionColorId = PropertyToId("_EmissionColor");

    [SerializeField] string name = "Material";
    [SerializeField] MaterialShader shader = MaterialShader.Lit;
    [SerializeField] Color color = Color.White;
    [SerializeField] Color emissionColor = Color.Black;
    [SerializeField] MaterialColor[] colors = [];
    [SerializeField] MaterialPattern pattern = MaterialPattern.None;
    [SerializeField] float patternScale = 1f;

    // Colour properties other than the two the shaders read.
    readonly Dictionary<int, Color> extraColors = new();

    public Material()
    {
    }

    public Material(MaterialShader shader, Color color)
    {
        this.shader = shader;
        this.color = color;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        color = source.color;
        emissionColor = source.emissionColor;
        pattern = source.pattern;
        patternScale = source.patternScale;
        foreach (var (k, v) in source.extraColors) extraColors[k] = v;
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public MaterialShader Shader
    {
        get => shader;
        set => shader = value;
    }

    /// <summary>The "_Color" property (default white).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Id of "_Color2", the pattern's second colour.</summary>
    public static readonly int Color2Id = PropertyToId("_Color2");

    /// <summary>Id of "_Color3", the pattern's third colour (the rock under an arena).</summary>
    public static readonly int Color3Id = PropertyToId("_Color3");

    /// <summary>Procedural pattern of a lit material (default none).</summary>
    internal MaterialPattern Pattern
    {
        get => pattern;
        set => pattern = value;
    }

    /// <summary>Size of one tile, plank or stripe in metres (default 1).</summary>
    internal float PatternScale
    {
        get => patternScale;
        set => patternScale = value;
    }

    internal bool IsTransparent => shader == MaterialShader.Transparent;

    /// <summary>Whether the light shades it; an unlit material stays flat also while it fades out.</summary>
    internal bool IsLit => shader != MaterialShader.Unlit;

    /// <summary>The id of a property name; the same name always gives the same id in one run.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (ids)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            names.Add(name);
            id = names.Count;
            ids[name] = id;
            return id;
        }
    }

    /// <summary>Whether the material has the property: the two colours every shader reads, or any colour set on it.</summary>
    internal bool HasProperty(string name) => HasProperty(PropertyToId(name));

    internal bool HasProperty(int id) => id == ColorId || id == EmissionColorId || extraColors.ContainsKey(id);

    public Color GetColor(string name) => GetColor(PropertyToId(name));

    /// <summary>The colour property, or clear black when the material has none of that id.</summary>
    public Color GetColor(int id)
    {
        if (id == ColorId) return color;
        if (id == EmissionColorId) return emissionColor;
        return extraColors.TryGetValue(id, out var c) ? c : Color.Clear;
    }

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        if (id == ColorId) color = value;
        else if (id == EmissionColorId) emissionColor = value;
        else extraColors[id] = value;
    }

    /// <summary>Takes the named colours of the record ("colors": [{ "name": "_TopColor", "color": [...] }]) as properties.</summary>
    public void OnDeserialized()
    {
        if (colors == null) return;
        foreach (var c in colors)
        {
            if (!string.IsNullOrEmpty(c.Name)) SetColor(c.Name, c.Color);
        }
    }

    public override string ToString() => $"Material '{name}' ({shader})";
}
