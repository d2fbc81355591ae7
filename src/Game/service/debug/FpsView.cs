using System.Globalization;

namespace Ortelo.HyperCasual;

/// <summary>Frame-rate overlay: the average and a spike-weighted rate.</summary>
public sealed class FpsView : Component, IUpdate
{
    [SerializeField] Text? text;
    [SerializeField] Image? background;
    [SerializeField] float spikePower = 8f;
    [SerializeField] float interpolation = 0.05f;
    SystemService? systemService;
    float frameTime;
    float frameTimePowered;

    bool visible;
    string shown = "";

    /// <summary>The text is enabled (a view without one keeps the state alone).</summary>
    public bool Visible => text != null ? text.Enabled : visible;
    public string Text => shown;

    public void Show(SystemService systemService)
    {
        this.systemService = systemService;
        SetShown(true);
    }

    public void Hide() => SetShown(false);

    void SetShown(bool on)
    {
        visible = on;
        if (text != null) text.Enabled = on;
        if (background != null) background.Enabled = on;
    }

    public void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        float k = MathF.Max(interpolation, 0);
        frameTime += (dt - frameTime) * k;
        frameTimePowered += (MathF.Pow(dt, spikePower) - frameTimePowered) * k;
        if (!Visible || systemService == null) return;
        var save = systemService.CurrentSaveData;
        shown = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0}({4})\nadT: {5:F1}\naa{6} cs{7}",
            1 / frameTime, 1 / MathF.Pow(frameTimePowered, 1 / spikePower), (float)ServicePlatform.ScreenWidth, (float)ServicePlatform.ScreenHeight,
            save.urpDpi, systemService.InterstitialTimer, save.msaa, save.shadowCascadeEnabled ? "1" : "0");
        if (text != null) text.Value = shown;
    }
}
