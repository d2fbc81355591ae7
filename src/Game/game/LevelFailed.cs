/// <summary>
/// The failure banner: a ribbon with a message picked from a list, popping in past full size and
/// settling with the same ease as the clear banner. Runs on real time, like that one.
/// </summary>
public sealed class LevelFailed : Component, IStart, IUpdate
{
    [SerializeField] Image? plate;
    [SerializeField] Text? label;
    [SerializeField] float popSeconds = 0.45f;
    [SerializeField] float overshoot = 1.7f;
    [SerializeField] string[] messages = [];

    float shownTime;

    public Image? Plate => plate;

    public Text? Label => label;

    public IReadOnlyList<string> Messages => messages;

    /// <summary>Real seconds since the banner was shown.</summary>
    public float ShownTime => shownTime;

    // The ribbon carries the text, so scaling it scales both.
    Transform? Popped => plate != null ? plate.Transform : label?.Transform;

    public void Show()
    {
        if (label == null) return;
        if (messages.Length > 0) label.Value = messages[GameRandom.Range(0, messages.Length)];
        label.Enabled = true;
        if (plate != null) plate.Enabled = true;
        shownTime = 0f;
        Popped!.LocalScale = Vector3.Zero;
    }

    public void Hide()
    {
        if (label != null) label.Enabled = false;
        if (plate != null) plate.Enabled = false;
    }

    public void Start() => Hide();

    public void Update() => Grow(MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime));

    public void Grow(float deltaTime)
    {
        if (label == null || !label.Enabled) return;
        shownTime += deltaTime;
        float s = popSeconds > 0f ? Ortelo.HyperCasual.LevelComplete.EaseOutBack(shownTime / popSeconds, overshoot) : 1f;
        Popped!.LocalScale = new Vector3(s, s, s);
    }
}
