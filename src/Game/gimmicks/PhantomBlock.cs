/// <summary>A short-lived invisible box left at a running fighter's lower leg; the level steps it.</summary>
public sealed class PhantomBlock : Component
{
    ManControl? manControl;
    float countDown;

    public ManControl? ManControl => manControl;

    /// <summary>Seconds left to live.</summary>
    public float CountDown => countDown;

    public void ManualStart(ManPart target, float timeLimit)
    {
        manControl = target.GetComponentInParent<ManControl>();
        countDown = timeLimit;
    }

    /// <summary>Counts down; gone when the time is up or its fighter has stopped moving or is gone.</summary>
    public void ManualFixedUpdate(float deltaTime)
    {
        countDown -= deltaTime;
        if (countDown <= 0f || !manControl.Exists() || manControl!.PrevMotion == global::ManControl.Motion.None)
            Scene.Destroy(SceneObject);
    }
}
