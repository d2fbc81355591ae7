/// <summary>
/// Shows the clear or the failure banner a moment after a staged scene opens, so the window can be
/// looked at with a banner over the game without playing the level to its end.
/// </summary>
public sealed class BannerStage : Component, IUpdate
{
    [SerializeField] Ortelo.HyperCasual.LevelComplete? complete;
    [SerializeField] LevelFailed? failed;
    [SerializeField] bool showFailure;
    [SerializeField] float delaySeconds = 0.5f;

    float waited;
    bool shown;

    public void Update()
    {
        if (shown) return;
        waited += Time.UnscaledDeltaTime;
        if (waited < delaySeconds) return;
        shown = true;
        if (showFailure) failed?.Show();
        else complete?.Show();
    }
}
