using System.Collections;

/// <summary>Destroys its object after a time in scaled seconds; the engine's timed destroy for effects.</summary>
public sealed class EffectTimer : Component, IStart
{
    // Set in an effect template so that the effect clears itself; 0 leaves the timing to code.
    [SerializeField] float lifetime;
    bool running;

    /// <summary>Seconds from the first frame to the destroy when set in a template (default 0: none).</summary>
    public float Lifetime => lifetime;

    /// <summary>Destroys <paramref name="target"/> after <paramref name="seconds"/> of game time.</summary>
    public static void DestroyAfter(SceneObject target, float seconds)
    {
        var timer = target.AddComponent<EffectTimer>();
        timer.running = true;
        timer.StartRoutine(timer.Run(seconds));
    }

    public void Start()
    {
        if (running || lifetime <= 0f) return;
        running = true;
        StartRoutine(Run(lifetime));
    }

    IEnumerator Run(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Scene.Destroy(SceneObject);
    }
}
