namespace Bumpfall.Engine;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its check graphic is enabled while on.</summary>
public sealed class Toggle : Selectable, IStart
{
    [SerializeField] bool isOn;
    [SerializeField] Graphic? graphic;

    /// <summary>Called with the new value whenever <see cref="IsOn"/> changes with notification.</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>The mark shown while on.</summary>
    internal Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowState(); }
    }

    /// <summary>Setting a different value notifies <see cref="OnValueChanged"/>.</summary>
    internal bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void Start() => ShowState();

    protected override void Clicked() => IsOn = !isOn;

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        if (notify) OnValueChanged?.Invoke(value);
    }

    void ShowState()
    {
        if (graphic != null) graphic.Enabled = isOn;
    }
}
