/// <summary>Grows or shrinks its object between bounds relative to its start scale, then holds.</summary>
public sealed class Scaler : Component, IStart, IUpdate
{
    [SerializeField] Vector3 scaleAxis = new(1f, 1f, 1f);
    [SerializeField] float scaleSpeed = 0.5f;
    [SerializeField] bool isIncreasing = true;
    [SerializeField] float minScale = 0.5f;
    [SerializeField] float maxScale = 2f;
    Vector3 originalScale;

    /// <summary>Which local axes change; normalised before use (default (1, 1, 1)).</summary>
    public Vector3 ScaleAxis => scaleAxis;

    /// <summary>Change of the scale vector's length per second (default 0.5).</summary>
    public float ScaleSpeed => scaleSpeed;

    /// <summary>Grow (true, the default) or shrink.</summary>
    public bool IsIncreasing
    {
        get => isIncreasing;
        set => isIncreasing = value;
    }

    /// <summary>Lower bound as a factor of the start scale (default 0.5).</summary>
    public float MinScale => minScale;

    /// <summary>Upper bound as a factor of the start scale (default 2).</summary>
    public float MaxScale => maxScale;

    public void Start() => originalScale = Transform.LocalScale;

    public void Update()
    {
        float step = scaleSpeed * Time.DeltaTime;
        if (!isIncreasing) step = -step;
        float length = scaleAxis.Length();
        Vector3 axis = length > 1e-5f ? scaleAxis / length : Vector3.Zero;
        Vector3 s = Transform.LocalScale + step * axis;
        Vector3 lo = originalScale * minScale, hi = originalScale * maxScale;
        Transform.LocalScale = new Vector3(Clamp(s.X, lo.X, hi.X), Clamp(s.Y, lo.Y, hi.Y), Clamp(s.Z, lo.Z, hi.Z));
    }

    // The lower bound wins when the bounds cross.
    static float Clamp(float v, float lo, float hi) => MathF.Max(lo, MathF.Min(v, hi));
}
