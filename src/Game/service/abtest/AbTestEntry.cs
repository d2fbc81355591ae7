namespace Ortelo.HyperCasual;

/// <summary>One A/B test: its slot, its name and its variants (fewer than two values is a placeholder).</summary>
public sealed class AbTestEntry
{
    public int index;
    public string prefix;
    public string[] values;

    public AbTestEntry(int index, string prefix, string[] values)
    {
        this.index = index;
        this.prefix = prefix;
        this.values = values ?? [];
    }

    public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
}
