namespace Ortelo.HyperCasual;

/// <summary>
/// The clear banner: a main image that pops in past full size and settles (an overshoot ease) over a
/// back image that swells and fades. Runs on real time, so the winning slow motion does not drag it.
/// </summary>
public sealed class LevelComplete : Component, IStart, IUpdate
{
    [SerializeField] bool autoUpdate = true;
    [SerializeField] bool animationEnabled = true;
    [SerializeField] float popSeconds = 0.45f;
    [SerializeField] float overshoot = 1.7f;
    [SerializeField] float backScaleSpeed = 12f;
    [SerializeField] float backMaxScale = 1.2f;
    [SerializeField] float backAlphaDecaySpeed = 4f;
    [SerializeField] Image? back;
    [SerializeField] Image? main;
    [SerializeField] Text? label;

    public bool AutoUpdate => autoUpdate;

    public bool AnimationEnabled => animationEnabled;

    public Image? Back => back;

    public Image? Main => main;

    /// <summary>The words on the ribbon, shown and hidden with it.</summary>
    public Text? Label => label;

    /// <summary>Real seconds since the banner was shown.</summary>
    public float ShownTime => shownTime;

    float shownTime;

    /// <summary>The back-out ease: 0 at 0, rises past 1 by the overshoot and settles at 1 when t reaches 1.</summary>
    public static float EaseOutBack(float t, float overshoot)
    {
        t = EngineMath.Clamp01(t);
        float u = t - 1f;
        return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
    }

    public void Show()
    {
        if (main == null) return;
        main.Enabled = true;
        if (label != null) label.Enabled = true;
        shownTime = 0f;
        main.Color = Color.White;
        if (back != null) back.Color = Color.White;
        if (animationEnabled)
        {
            main.Transform.LocalScale = Vector3.Zero;
            if (back != null)
            {
                back.Transform.LocalScale = Vector3.Zero;
                back.Enabled = true;
            }
        }
        else
        {
            if (back != null) back.Enabled = false;
            main.Transform.LocalScale = Vector3.One;
        }
    }

    public void Hide()
    {
        if (main != null) main.Enabled = false;
        if (label != null) label.Enabled = false;
    }

    public void SetEnableAnimation(bool enabled) => animationEnabled = enabled;

    public void Start() => Hide();

    public void Update()
    {
        if (autoUpdate) ManualUpdate(MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime));
    }

    public void ManualUpdate(float deltaTime)
    {
        if (main == null || !main.Enabled || !animationEnabled) return;
        shownTime += deltaTime;
        float s = popSeconds > 0f ? EaseOutBack(shownTime / popSeconds, overshoot) : 1f;
        main.Transform.LocalScale = new Vector3(s, s, s);
        if (back == null) return;
        s = back.Transform.LocalScale.X;
        s += (backMaxScale - s) * (1f - MathF.Exp(-backScaleSpeed * deltaTime));
        back.Transform.LocalScale = new Vector3(s, s, s);
        float a = back.Color.A;
        a += (0f - a) * (1f - MathF.Exp(-backAlphaDecaySpeed * deltaTime));
        back.Color = new Color(1f, 1f, 1f, a);
    }
}
