namespace Bumpfall.Engine;

/// <summary>Raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable
{
    /// <summary>Listeners of a click, called in the order they were added.</summary>
    public event Action? OnClick;

    /// <summary>Clicks the button as a pointer would (nothing when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable) Clicked();
    }

    protected override void Clicked() => OnClick?.Invoke();
}
