namespace Ortelo.HyperCasual;

/// <summary>The clear banner: a main image growing to full size over a back image that swells and fades.</summary>
public sealed class LevelComplete : Component, IStart, IUpdate
{
    [SerializeField] bool autoUpdate = true;
    [SerializeField] bool animationEnabled = true;
    [SerializeField] float mainScaleSpeed = 16f;
    [SerializeField] float backScaleSpeed = 12f;
    [SerializeField] float backMaxScale = 1.2f;
    [SerializeField] float backAlphaDecaySpeed = 4f;
    [SerializeField] Image? back;
    [SerializeField] Image? main;

    public bool AutoUpdate => autoUpdate;

    public bool AnimationEnabled => animationEnabled;

    public Image? Back => back;

    public Image? Main => main;

    public void Show()
    {
        if (main == null) return;
        main.Enabled = true;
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
    }

    public void SetEnableAnimation(bool enabled) => animationEnabled = enabled;

    public void Start()
    {
        if (main != null) main.Enabled = false;
    }

    public void Update()
    {
        if (autoUpdate) ManualUpdate(Time.DeltaTime);
    }

    public void ManualUpdate(float deltaTime)
    {
        if (main == null || !main.Enabled || !animationEnabled) return;
        float s = main.Transform.LocalScale.X;
        s += (1f - s) * (1f - MathF.Exp(-mainScaleSpeed * deltaTime));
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
