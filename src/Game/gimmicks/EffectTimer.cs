using System.Collections;

/// <summary>Destroys its object after a time in scaled seconds; the engine's timed destroy for effects.</summary>
public sealed class EffectTimer : Component
{
    /// <summary>Destroys <paramref name="target"/> after <paramref name="seconds"/> of game time.</summary>
    public static void DestroyAfter(SceneObject target, float seconds)
    {
        var timer = target.AddComponent<EffectTimer>();
        timer.StartRoutine(timer.Run(seconds));
    }

    IEnumerator Run(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Scene.Destroy(SceneObject);
    }
}
