using Ortelo.HyperCasual;

namespace Ortelo;

/// <summary>
/// Starts the service hub of a scene on its own, as the game's driver would, and offers keys to
/// exercise it: I tries an interstitial, W a rewarded ad, R the review dialog, D the debug menu.
/// </summary>
public sealed class ServiceTestDriver : Component, IStart, IUpdate
{
    [SerializeField] SystemService? systemService;
    [SerializeField] VibrationToggleButton? vibrationToggle;

    public void Start()
    {
        systemService ??= Scene.FindFirst<SystemService>();
        if (systemService == null)
        {
            Log.Error("ServiceTestDriver: the scene has no SystemService.");
            return;
        }
        // The scene's launcher normally brought one; a bare kit keeps the hub runnable without it.
        var kit = Scene.FindFirst<CpiTestKit>(includeInactive: true) ?? systemService.SceneObject.AddComponent<CpiTestKit>();
        systemService.ManualStart(kit, [AbTestEntry.CreateBool(0, "Test0")], null);
        vibrationToggle?.ManualStart(systemService.HasVibrator, systemService.VibrationEnabled);
    }

    public void Update()
    {
        if (systemService == null) return;
        if (vibrationToggle != null && vibrationToggle.Clicked)
        {
            systemService.SetEnableVibration(vibrationToggle.IsOn);
            vibrationToggle.ResetClicked();
        }
        if (Keyboard.WasPressed(Key.I)) systemService.StartRoutine(systemService.CoTryShowInterstitial(0, "test"));
        if (Keyboard.WasPressed(Key.W)) systemService.StartRoutine(systemService.CoShowRewarded());
        if (Keyboard.WasPressed(Key.R)) systemService.RequestInAppReviewForDebug();
        if (Keyboard.WasPressed(Key.D)) systemService.ShowDebugMenu();
    }
}
