namespace Ortelo.HyperCasual;

/// <summary>The two level-move debug buttons; hidden until the debug menu turns them on.</summary>
public sealed class LevelButtons
{
    public bool Active { get; set; }
    public event Action? PrevClicked;
    public event Action? NextClicked;

    public void ClickPrev() => PrevClicked?.Invoke();
    public void ClickNext() => NextClicked?.Invoke();
}
