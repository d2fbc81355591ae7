/*
 * Adjusts render resolution, MSAA and shadow cascades to the measured frame rate.
 * TryChangeResolution compares one step down, staying and one step up, predicts the frame rate of
 * each from a learned slope, and draws one at random, weighted by score. TryApplyResolution passes
 * a changed choice to ApplyResolution, which sizes the image and picks the pipeline asset, and
 * then saves it. The save record carries the current settings, the previous sample and the slope
 * from one revision to the next.
 */
using System.Globalization;

namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Random source of the revision, [0, 1]; the engine's by default.</summary>
    internal Func<float> ResolutionRandom { get; set; } = static () => ViewRandom.Value;

    /// <summary>
    /// Rounds up to a multiple of 4: 1081 becomes 1084, and 1080 stays.
    /// </summary>
    public static int RoundUp4(int x) => (x + 3) & ~3;

    /// <summary>
    /// Expresses the load of all three settings as one dpi-like number. With the default power of
    /// 0.125, 4 samples multiply the dpi by about 1.19, so 250 dpi scores about 297.
    /// </summary>
    public float CalcDpiScore(float dpi, int msaa, bool shadowCascaded)
        => dpi * MathF.Pow(msaa, resolutionSettings.resoScoreMsaaPower) * (shadowCascaded ? resolutionSettings.resoScoreCascadeFactor : 1f);

    /// <summary>
    /// Rates frame rate against sharpness; full refresh rate at physical dpi with one sample and no
    /// cascades gives exactly 1.
    /// </summary>
    public float CalcResoScore(float fps, float dpi, int msaa, bool shadowCascaded, float maxFps)
        => fps / maxFps * MathF.Pow(CalcDpiScore(dpi, msaa, shadowCascaded) / physicalDpi, resolutionSettings.resolutionPremium);

    /// <summary>
    /// Takes one step per call, in a fixed order: dpi up to the physical value, then samples 1, 2,
    /// 4, then cascades if the settings allow them. DownResolution undoes them in the reverse
    /// order.
    /// </summary>
    public void UpResolution(ref float dpi, ref int msaa, ref bool shadowCascadeEnabled)
    {
        if (dpi < physicalDpi) dpi = MathF.Min(dpi * 1.1f, physicalDpi);
        else if (msaa < 4) msaa *= 2;
        else if (!shadowCascadeEnabled && resolutionSettings.shadowCascadeEnabled) shadowCascadeEnabled = true;
    }

    public void DownResolution(ref float dpi, ref int msaa, ref bool shadowCascadeEnabled)
    {
        if (shadowCascadeEnabled) shadowCascadeEnabled = false;
        else if (msaa > 1) msaa /= 2;
        else dpi /= 1.1f;
    }

    public void TryChangeResolution(double avgFrameTime, bool downOnly)
    {
        if (avgFrameTime <= 0) return;
        float refresh = (float)ServicePlatform.RefreshRate;
        float fps = (float)(1000.0 / avgFrameTime);
        var s = resolutionSettings;

        float cDpi = saveData.urpDpi; int cMsaa = saveData.msaa; bool cCas = saveData.shadowCascadeEnabled;
        float dDpi = cDpi; int dMsaa = cMsaa; bool dCas = cCas;
        DownResolution(ref dDpi, ref dMsaa, ref dCas);
        float uDpi = cDpi; int uMsaa = cMsaa; bool uCas = cCas;
        UpResolution(ref uDpi, ref uMsaa, ref uCas);
        // Nothing is left to raise, so the step up equals staying; counting it would give staying
        // a double weight.
        if (uDpi == cDpi && uMsaa == cMsaa && uCas == cCas) downOnly = true;

        // The first revision has no earlier sample, so it assumes the full refresh rate at the
        // current dpi.
        if (saveData.prevFps <= 0) saveData.prevFps = refresh;
        if (saveData.prevUrpDpi <= 0) saveData.prevUrpDpi = cDpi;

        float sCur = CalcDpiScore(cDpi, cMsaa, cCas);
        float sPrev = CalcDpiScore(saveData.prevUrpDpi, saveData.prevMsaa, saveData.prevShadowCascadeEnabled);
        float dS = sCur - sPrev;
        // A running average of frames gained or lost per score point. With an old slope of -0.2, a
        // factor of 0.5, a score rise of 20 and a drop of 8 fps, it becomes -0.1 - 0.2 = -0.3.
        // Without a rise there is no new sample and only the old part remains.
        float learned = saveData.dFpsPerReso * (1 - s.fpsResoRatioUpdate);
        if (dS > 0) learned += s.fpsResoRatioUpdate * (fps - saveData.prevFps) / dS;
        saveData.dFpsPerReso = learned;
        // A positive slope would predict more frames from more load, so the prediction treats it
        // as 0; the saved value keeps its sign.
        float slope = MathF.Min(saveData.dFpsPerReso, 0);

        // At 50 fps and a slope of -0.3, stepping from 250 to 227.3 dpi predicts about 56.8 fps.
        float fpsDown = fps + slope * (CalcDpiScore(dDpi, dMsaa, dCas) - sCur);
        float fpsUp = fps + slope * (CalcDpiScore(uDpi, uMsaa, uCas) - sCur);

        // The high power makes the draw favour the best option strongly: with 64, a score 5 %
        // lower gets only about 0.04 of the weight.
        double wDown = Math.Pow(CalcResoScore(fpsDown, dDpi, dMsaa, dCas, refresh), s.resoScorePower);
        double wStay = Math.Pow(CalcResoScore(fps, cDpi, cMsaa, cCas, refresh), s.resoScorePower);
        double wUp = Math.Pow(CalcResoScore(fpsUp, uDpi, uMsaa, uCas, refresh), s.resoScorePower);
        double total = wDown + wStay + (downOnly ? 0 : wUp);

        double pDown, pDownStay;
        // Cumulative bounds for a single draw. If all weights are 0 the division has no meaning,
        // so the branches below split the chance evenly among the allowed steps.
        if (total > 0) { pDown = wDown / total; pDownStay = (wDown + wStay) / total; }
        else if (downOnly) { pDown = 0.5; pDownStay = 1; }
        else { pDown = 1.0 / 3; pDownStay = 2.0 / 3; }

        // r may be exactly 1; a down-only revision must still never step up.
        float r = ResolutionRandom();
        float nDpi; int nMsaa; bool nCas;
        if (r < pDown) { nDpi = dDpi; nMsaa = dMsaa; nCas = dCas; }
        else if (r < pDownStay || downOnly) { nDpi = cDpi; nMsaa = cMsaa; nCas = cCas; }
        else { nDpi = uDpi; nMsaa = uMsaa; nCas = uCas; }

        // Records the settings this frame rate was measured with, not the ones chosen next, and
        // does so even if the change is then refused.
        saveData.prevFps = fps;
        saveData.prevUrpDpi = cDpi;
        saveData.prevMsaa = cMsaa;
        saveData.prevShadowCascadeEnabled = cCas;
        TryApplyResolution(nDpi, nMsaa, nCas, fps);
    }

    public void TryApplyResolution(float newDpi, int newMsaa, bool newShadowCascadeEnabled, float fps)
    {
        // A tier the player fixed stays until they hand it back.
        if (fixedQuality != null) return;
        if (newDpi == saveData.urpDpi && newMsaa == saveData.msaa && newShadowCascadeEnabled == saveData.shadowCascadeEnabled) return;
        float oldDpi = saveData.urpDpi; int oldMsaa = saveData.msaa; bool oldCas = saveData.shadowCascadeEnabled;
        // Stores the dpi really reached, which the size limits can make different from the one
        // asked for.
        saveData.urpDpi = ApplyResolution(newDpi, newMsaa, newShadowCascadeEnabled);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TryApplyResolution: fps={0} dpi: {1} -> {2} aa: {3} -> {4} shadow: {5} -> {6}",
            fps.ToString("F2", CultureInfo.InvariantCulture), oldDpi, saveData.urpDpi, oldMsaa, newMsaa, oldCas, newShadowCascadeEnabled));
        saveData.msaa = newMsaa;
        saveData.shadowCascadeEnabled = newShadowCascadeEnabled;
        Save();
    }

    public float ApplyResolution(float dpi, int msaa, bool shadowCascadeEnabled)
    {
        float w = physicalWidth, h = physicalHeight;
        float diagonal = MathF.Sqrt(w * w + h * h);
        // The diagonal cancels out, leaving dpi / physicalDpi: 250 on a 400 dpi screen gives
        // 0.625, so 1080x2400 becomes 675x1500.
        float scale = diagonal / physicalDpi * dpi / diagonal;
        float sw = scale * w, sh = scale * h;
        // Keeps the width of a portrait image from falling below minVmin; a landscape screen does
        // not enter this branch.
        if (sw < sh && sw < resolutionSettings.minVmin)
        {
            scale = resolutionSettings.minVmin / w;
            sw = resolutionSettings.minVmin;
            sh = scale * h;
        }
        float longSide = MathF.Max(sw, sh);
        scale = MathF.Min(scale, 1f);

        var assets = resolutionSettings.urpAssets;
        int index = -1;
        // Picks the smallest shadow map larger than the image's long side: for 1500, out of 1024,
        // 2048 and 4096, it takes 2048. If none is larger, the loop below falls back to the
        // largest.
        for (int i = 0; i < assets.Count; i++)
        {
            int res = assets[i].MainLightShadowmapResolution;
            if (res > longSide && (index < 0 || res < assets[index].MainLightShadowmapResolution)) index = i;
        }
        if (index < 0)
        {
            for (int i = 0; i < assets.Count; i++)
            {
                if (index < 0 || assets[i].MainLightShadowmapResolution > assets[index].MainLightShadowmapResolution) index = i;
            }
        }
        // Reached only with an empty asset list, since the fallback accepts any entry.
        if (index < 0) throw new InvalidOperationException("解像度がありえない: " + longSide.ToString(CultureInfo.InvariantCulture));
        var asset = assets[index];

        if (msaa is not (1 or 2 or 4)) msaa = 1;
        asset.MsaaSampleCount = msaa;
        asset.ShadowCascadeCount = shadowCascadeEnabled ? 2 : 1;
        asset.ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : resolutionSettings.GetShadowDistance(shadowCascadeEnabled);

        int width = RoundUp4((int)MathF.Ceiling(scale * w));
        int height = RoundUp4((int)MathF.Ceiling(scale * h));
        Log.Info(FormattableString.Invariant($"SetReso: {width}x{height} physicalDpi={physicalDpi} settingDpi={dpi} {w}x{h} scale={scale} shadow={asset.MainLightShadowmapResolution} msaa={msaa} index={index} cascadeS={shadowCascadeEnabled}"));

        ServicePlatform.SetResolution(width, height, true);
        asset.RenderScale = 1f;
        RenderPipeline.Apply(asset);
        // The dpi after both limits: 160 asked on a 1080-wide, 400 dpi portrait screen is raised
        // to 480 pixels and returns about 177.8.
        return physicalDpi * scale;
    }

    public void SetShadowDistanceOverride(float value)
    {
        shadowDistanceOverride = value;
        UpdateShadowDistance();
    }

    /// <summary>
    /// Zero stands for no override, so the distance returns to the one for the saved cascade
    /// setting.
    /// </summary>
    public void ClearShadowDistanceOverride()
    {
        shadowDistanceOverride = 0;
        UpdateShadowDistance();
    }

    public void UpdateShadowDistance()
    {
        var active = RenderPipeline.Current;
        active.ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : resolutionSettings.GetShadowDistance(saveData.shadowCascadeEnabled);
    }
}
