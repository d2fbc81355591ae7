/// <summary>
/// When a fighter counts as knocked off: after its controller has found no ground below it for
/// <c>delay</c> seconds in a row, or at once when it has dropped below <c>fallLimitY</c>. The delay
/// keeps a fighter alive that the eye still sees on the arena: thrown high over it, or standing
/// astride a narrow gap. The height catches a fighter riding a falling tile, which keeps ground
/// below it all the way down.
/// </summary>
[Serializable]
public sealed class KnockedOffCheck
{
    [SerializeField] float delay;
    [SerializeField] float fallLimitY = float.NegativeInfinity;
    float groundless;

    public KnockedOffCheck()
    {
    }

    public KnockedOffCheck(float delay, float fallLimitY)
    {
        this.delay = delay;
        this.fallLimitY = fallLimitY;
    }

    public float Delay => delay;

    public float FallLimitY => fallLimitY;

    /// <summary>Seconds in a row without ground so far.</summary>
    public float GroundlessTime => groundless;

    /// <summary>One physics step; true once the fighter is off.</summary>
    public bool Step(bool detectingGround, float hipsY, float deltaTime)
    {
        groundless = detectingGround ? 0f : groundless + deltaTime;
        return hipsY < fallLimitY || (!detectingGround && groundless >= delay - 1e-6f);
    }
}
