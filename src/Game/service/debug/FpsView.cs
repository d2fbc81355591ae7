/*
 * Measures frame time and shows it as two frame rates, along with screen, save-data and ad-timer
 * values. Update smooths the time every frame, then composes the text in a shared buffer through
 * the Put overloads, which append at length. Show must supply the system service before any text
 * is made; Hide only turns the view off.
 */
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
    readonly char[] buffer = new char[320];
    int length;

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
        // Moves a fraction k of the way to the new frame time. It starts from 0, so the rate reads
        // high until enough frames have passed.
        frameTime += (dt - frameTime) * k;
        // Averaging a high power of the time lets long frames dominate. After steady 1/60 s
        // frames, one of 0.1 s gives about AVG 48.0 but SPK 14.5 with the default settings.
        frameTimePowered += (MathF.Pow(dt, spikePower) - frameTimePowered) * k;
        // Comes after the averages, so they keep running while hidden and are settled when the
        // overlay is shown.
        if (!Visible || systemService == null) return;
        var save = systemService.CurrentSaveData;
        // Written into a reused buffer; a new string is made only when what is shown changes.
        length = 0;
        Put("AVG: "); Put(1 / frameTime, "F1");
        // The root undoes the power, turning the mean back into seconds before it is inverted to a
        // rate.
        Put("\nSPK: "); Put(1 / MathF.Pow(frameTimePowered, 1 / spikePower), "F1");
        Put("\n"); Put(ServicePlatform.ScreenWidth, "F0");
        Put("x"); Put(ServicePlatform.ScreenHeight, "F0");
        Put("("); Put(save.urpDpi, ""); Put(")");
        Put("\nadT: "); Put(systemService.InterstitialTimer, "F1");
        Put("\naa"); Put(save.msaa);
        Put(" cs"); Put(save.shadowCascadeEnabled ? "1" : "0");
        var now = new ReadOnlySpan<char>(buffer, 0, length);
        if (now.SequenceEqual(shown)) return;
        shown = new string(now);
        if (text != null) text.Value = shown;
    }

    /// <summary>
    /// The text must fit in what is left of the buffer, or CopyTo throws; allow for that when
    /// adding lines.
    /// </summary>
    void Put(string s)
    {
        s.AsSpan().CopyTo(buffer.AsSpan(length));
        length += s.Length;
    }

    /// <summary>
    /// If the number does not fit, TryFormat reports 0 characters written and nothing is appended.
    /// </summary>
    void Put(float value, string format)
    {
        value.TryFormat(buffer.AsSpan(length), out int written, format, CultureInfo.InvariantCulture);
        length += written;
    }

    void Put(int value)
    {
        value.TryFormat(buffer.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }
}
