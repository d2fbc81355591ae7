using System.Collections;

/// <summary>A platform held by a fixed joint that shakes when landed on and then drops.</summary>
public sealed class FallingPlatform : Component, IStart, ICollisionEnter
{
    [SerializeField] float fallDelay = 2f;
    [SerializeField] float shakeIntensity = 0.05f;
    [SerializeField] float shakeSpeed = 10f;
    FixedJoint? fixedJoint;
    Transform? view;
    bool isTriggered;
    Vector3 initialViewPosition;

    /// <summary>Seconds of shaking before the platform is released (default 2).</summary>
    public float FallDelay => fallDelay;

    /// <summary>Amplitude of the view's shake, metres (default 0.05).</summary>
    public float ShakeIntensity => shakeIntensity;

    /// <summary>Angular frequency of the shake, rad/s (default 10).</summary>
    public float ShakeSpeed => shakeSpeed;

    public bool IsTriggered => isTriggered;

    public void Start()
    {
        fixedJoint = GetComponent<FixedJoint>();
        if (Transform.ChildCount == 0)
            throw new InvalidOperationException($"FallingPlatform '{Name}' needs its visual as its first child.");
        view = Transform.GetChild(0);
        initialViewPosition = view.LocalPosition;
    }

    public void OnCollisionEnter(Collision collision)
    {
        // Resting touches are not landings.
        if (isTriggered || collision.RelativeVelocity.Length() <= 0.1f) return;
        isTriggered = true;
        StartRoutine(StartFall());
    }

    public IEnumerator StartFall()
    {
        float timer = 0f;
        while (timer < fallDelay)
        {
            timer += Time.DeltaTime;
            float s = MathF.Sin(timer * shakeSpeed) * shakeIntensity;
            if (view != null) view.LocalPosition = initialViewPosition + new Vector3(s, 0f, s);
            yield return null;
        }
        if (fixedJoint.Exists()) Scene.Destroy(fixedJoint);
    }
}
