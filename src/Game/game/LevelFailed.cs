/// <summary>The failure banner: a text picked from a list that grows from nothing to full size.</summary>
public sealed class LevelFailed : Component, IStart, IUpdate
{
    [SerializeField] Text? label;
    [SerializeField] float scaleSpeed;
    [SerializeField] string[] messages = [];

    public Text? Label => label;

    public float ScaleSpeed => scaleSpeed;

    public IReadOnlyList<string> Messages => messages;

    public void Show()
    {
        if (label == null) return;
        label.Transform.LocalScale = Vector3.Zero;
        if (messages.Length > 0) label.Value = messages[GameRandom.Range(0, messages.Length)];
        label.Enabled = true;
    }

    public void Hide()
    {
        if (label != null) label.Enabled = false;
    }

    public void Start() => Hide();

    public void Update() => Grow(Time.DeltaTime);

    /// <summary>Eases the scale towards 1 at a rate that does not depend on the frame rate.</summary>
    public void Grow(float deltaTime)
    {
        if (label == null || !label.Enabled) return;
        float s = label.Transform.LocalScale.X;
        s += (1f - s) * (1f - MathF.Exp(-scaleSpeed * deltaTime));
        label.Transform.LocalScale = new Vector3(s, s, s);
    }
}
