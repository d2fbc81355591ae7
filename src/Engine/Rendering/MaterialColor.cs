namespace Bumpfall.Engine;

/// <summary>A named colour property of a material record, beyond "_Color" and "_EmissionColor".</summary>
internal struct MaterialColor
{
    [SerializeField] string name;
    [SerializeField] Color color;

    public MaterialColor(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    internal readonly string Name => name ?? "";

    internal readonly Color Color => color;
}
