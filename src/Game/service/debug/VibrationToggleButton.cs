namespace Ortelo.HyperCasual;

/// <summary>An on/off button for vibration; the owner polls <see cref="Clicked"/>, applies <see cref="IsOn"/> and resets it.</summary>
public sealed class VibrationToggleButton : Component
{
    [SerializeField] Button? button;
    [SerializeField] Image? icon;
    [SerializeField] Texture? onSprite;
    [SerializeField] Texture? offSprite;
    bool isOn;
    bool listening;

    public bool Clicked { get; set; }
    public bool IsOn => isOn;

    public void ManualStart(bool supported, bool isOn)
    {
        if (!supported)
        {
            SceneObject.SetActive(false);
            return;
        }
        this.isOn = isOn;
        // A second start must not add a second listener, or one click would flip twice.
        if (button != null && !listening)
        {
            button.OnClick += OnClick;
            listening = true;
        }
        ShowState();
    }

    public void OnClick()
    {
        Clicked = true;
        isOn = !isOn;
        ShowState();
    }

    public void ResetClicked() => Clicked = false;

    void ShowState()
    {
        if (icon != null) icon.Sprite = isOn ? onSprite : offSprite;
    }
}
