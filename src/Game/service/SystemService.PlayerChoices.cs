namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    RenderPipelineSettings? fixedQuality;

    /// <summary>The tier the player chose, or null while the frame-time control picks one.</summary>
    public RenderPipelineSettings? FixedQuality => fixedQuality;

    /// <summary>Turns the player's sound switch in the save record on or off and saves it.</summary>
    public void SetEnableSound(bool enabled)
    {
        if (saveData.soundEnabled == enabled) return;
        saveData.soundEnabled = enabled;
        Save();
    }

    /// <summary>
    /// Holds the renderer at <paramref name="tier"/> (full render scale, the shadow distance the
    /// game asked for); null hands it back to the frame-time control at its saved level.
    /// </summary>
    public void SetFixedQuality(RenderPipelineSettings? tier)
    {
        fixedQuality = tier;
        if (tier != null)
        {
            ServicePlatform.SetResolution(Platform.ScreenWidth, Platform.ScreenHeight, true);
            RenderPipeline.Apply(tier);
            UpdateShadowDistance();
            Log.Info("Quality fixed at " + tier.Name + ".");
        }
        else if (resolutionSettings.urpAssets.Count > 0)
        {
            saveData.urpDpi = ApplyResolution(saveData.urpDpi, saveData.msaa, saveData.shadowCascadeEnabled);
            Log.Info("Quality automatic.");
        }
    }
}
