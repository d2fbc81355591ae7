namespace Bumpfall.Labs;

/// <summary>Gives the target renderer the next colour of the list each time the button is clicked.</summary>
public sealed class ColorCycleButton : Component, IStart, IOnDestroy
{
    [SerializeField] Button? button = null;
    [SerializeField] MeshRenderer? target = null;
    [SerializeField] Color[] colors = [];

    int next;

    public Button? Button => button;

    public MeshRenderer? Target => target;

    public void Start()
    {
        if (button != null) button.OnClick += Cycle;
    }

    public void OnDestroy()
    {
        if (button != null) button.OnClick -= Cycle;
    }

    /// <summary>Applies the next colour to the target's own material.</summary>
    public void Cycle()
    {
        if (target == null || colors.Length == 0) return;
        var m = target.Material;
        if (m == null) return;
        m.SetColor(Material.ColorId, colors[next]);
        next = (next + 1) % colors.Length;
    }
}
