/*
 * Gives the debug tools and the vibration switch their entry points on the service. The debug menu
 * and frame-rate view are built on first use and then kept, so later calls only show or hide them.
 * Vibration requests pass through the player's saved choice before they reach the device.
 */
namespace Ortelo.HyperCasual;

public sealed partial class SystemService : IVibrator
{
    /// <summary>
    /// Reports the vibrator's own state; the player's choice is the separate saved flag.
    /// </summary>
    public bool HasVibrator => HyperCasual.Vibrator.Instance.Enabled;

    public bool VibrationEnabled => saveData.vibrationEnabled;

    /// <summary>The player's sound switch in the save record (default on).</summary>
    public bool SoundEnabled => saveData.soundEnabled;

    public void SetEnableVibration(bool enabled)
    {
        saveData.vibrationEnabled = enabled;
        Save();
    }

    public void VibrateWeak()
    {
        if (saveData.vibrationEnabled) HyperCasual.Vibrator.Instance.VibrateWeak();
    }

    public void VibrateStrong()
    {
        if (saveData.vibrationEnabled) HyperCasual.Vibrator.Instance.VibrateStrong();
    }

    public void ShowDebugMenu()
    {
        if (debugMenu == null)
        {
            debugMenu = CreateUnderCanvas(debugMenuPrefab, DebugMenuPath);
            // ManualStart runs once, on creation and before the first Show; later calls reuse the
            // started menu.
            debugMenu.ManualStart(this);
        }
        debugMenu.Show();
    }

    /// <summary>
    /// Switching the view off before it was ever shown creates nothing.
    /// </summary>
    public void SetEnableFpsView(bool enabled)
    {
        if (enabled)
        {
            fpsView ??= CreateUnderCanvas<FpsView>(null, FpsViewPath);
            fpsView.Show(this);
        }
        else fpsView?.Hide();
    }

    public void SetEnableLevelMoveDebug(bool enabled)
    {
        LevelButtons.Active = enabled;
        levelButtonsRoot?.SetActive(enabled);
    }

    public void ShowMediationDebugger() => adService?.ShowMediationDebugger();

    public void ShowCreativeDebugger() => adService?.ShowCreativeDebugger();
}
