/*
 * Checks how the service turns a wanted dpi into a rendering size and pipeline tier, and how it
 * moves quality up or down from frame times. Phone sets a 1080 by 2400 screen before starting the
 * service, and the expected sizes derive from that. Results are read from the static platform and
 * pipeline state or from the saved record, which the calls change. Random choices go through
 * ResolutionRandom, so a test can fix them.
 */
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

public sealed class ResolutionTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    SystemService Phone(float dpi)
    {
        ServicePlatform.ScreenWidth = 1080;
        ServicePlatform.ScreenHeight = 2400;
        ServicePlatform.Dpi = dpi;
        fx.Start();
        return fx.Service;
    }

    /// <summary>
    /// At 250 of 400 dpi the width is 675, which becomes 676, yet the returned dpi stays 250. At
    /// 150 the width would be 405, but it is held at 480, so the effective dpi is 480 / 1080 * 400
    /// = 177.78 and the height 1066.7 becomes 1068. A request above the physical dpi is cut to 400.
    /// </summary>
    [Theory]
    [InlineData(400f, 250f, 676, 1500, 250f)]
    [InlineData(400f, 150f, 480, 1068, 177.78f)]
    [InlineData(400f, 600f, 1080, 2400, 400f)]
    public void Applying_a_dpi_sets_the_rendering_size_in_multiples_of_four(float physical, float requested, int width, int height, float effective)
    {
        var s = Phone(physical);
        float got = s.ApplyResolution(requested, 1, false);
        Assert.Equal((width, height, true), ServicePlatform.RenderResolution);
        Assert.Equal(effective, got, 0.01f);
    }

    [Fact]
    public void Tier_is_the_smallest_shadow_map_above_the_long_side_else_the_largest()
    {
        var s = Phone(400f);
        s.ApplyResolution(250f, 2, true); // long side 1500
        Assert.Equal("Mid", RenderPipeline.Current.Name);
        Assert.Equal(2, RenderPipeline.Current.MsaaSampleCount);
        Assert.Equal(2, RenderPipeline.Current.ShadowCascadeCount);
        Assert.Equal(256f, RenderPipeline.Current.ShadowDistance);
        // The higher index goes first, because removing index 1 would shift the asset behind it.
        // Only the asset at index 0 is left.
        s.Resolution.urpAssets.RemoveAt(2);
        s.Resolution.urpAssets.RemoveAt(1);
        s.ApplyResolution(400f, 3, false); // long side 2400 > every tier; bad msaa becomes 1
        Assert.Equal("Low", RenderPipeline.Current.Name);
        Assert.Equal(1, RenderPipeline.Current.MsaaSampleCount);
        s.Resolution.urpAssets.Clear();
        var e = Assert.Throws<InvalidOperationException>(() => s.ApplyResolution(250f, 1, false));
        Assert.StartsWith("解像度がありえない: ", e.Message);
    }

    [Theory]
    [InlineData(60f, 0.04, 0.17, 0.79)]
    [InlineData(45f, 0.18, 0.32, 0.50)]
    [InlineData(30f, 0.76, 0.20, 0.04)]
    public void First_revision_chooses_down_stay_up_with_the_worked_probabilities(float fps, double down, double stay, double up)
    {
        var s = Phone(400f);
        var start = JsonRecord.ToJson(s.CurrentSaveData);
        // With 4000 trials the standard deviation of a share is below 0.008, so the tolerance of
        // 0.025 is about three deviations. The fixed seed repeats the same draws.
        int n = 4000, nDown = 0, nStay = 0, nUp = 0;
        var random = new Random(7);
        s.ResolutionRandom = () => (float)random.NextDouble();
        for (int i = 0; i < n; i++)
        {
            var fresh = JsonRecord.FromJson<SystemService.SaveData>(start)!;
            // A trial can change the record, so the starting values are put back into the
            // service's own object before each one.
            CopyInto(s.CurrentSaveData, fresh);
            s.TryChangeResolution(1000.0 / fps, downOnly: false);
            var d = s.CurrentSaveData;
            // One step from 250 dpi gives about 227 or 275, so a margin of 1 separates the three
            // outcomes.
            if (d.urpDpi < 249f) nDown++;
            else if (d.urpDpi > 251f) nUp++;
            else nStay++;
        }
        Assert.Equal(down, nDown / (double)n, 0.025);
        Assert.Equal(stay, nStay / (double)n, 0.025);
        Assert.Equal(up, nUp / (double)n, 0.025);
    }

    [Fact]
    public void At_the_top_of_the_ladder_and_mid_level_the_quality_never_rises()
    {
        var s = Phone(400f);
        var d = s.CurrentSaveData;
        s.ResolutionRandom = () => 1f; // always the last option
        d.urpDpi = 400f; d.msaa = 4; d.shadowCascadeEnabled = false;
        // Full dpi with msaa 4 has no higher step, so even the last option changes neither. The
        // second call has room above it but may only go down.
        s.TryChangeResolution(1000.0 / 60, downOnly: false);
        Assert.Equal((400f, 4), (d.urpDpi, d.msaa));
        d.urpDpi = 250f; d.msaa = 1;
        s.TryChangeResolution(1000.0 / 60, downOnly: true);
        Assert.Equal(250f, d.urpDpi);
    }

    /// <summary>
    /// A step up multiplies the dpi by 1.1, capped at the physical 400 (390 gives 400, not 429),
    /// and doubles msaa once the dpi is at the cap. A step down first switches the cascades off and
    /// leaves the rest alone; with them already off it divides the dpi by 1.1, so 250 becomes
    /// 227.27.
    /// </summary>
    [Theory]
    [InlineData(250f, 1, false, 275f, 1, false, 227.2727f, 1, false)]
    [InlineData(400f, 1, false, 400f, 2, false, 363.6364f, 1, false)]
    [InlineData(400f, 2, true, 400f, 4, true, 400f, 2, false)]
    [InlineData(390f, 1, true, 400f, 1, true, 390f, 1, false)]
    public void Ladder_steps(float dpi, int msaa, bool cas, float upDpi, int upMsaa, bool upCas, float downDpi, int downMsaa, bool downCas)
    {
        var s = Phone(400f);
        float d1 = dpi; int m1 = msaa; bool c1 = cas;
        s.UpResolution(ref d1, ref m1, ref c1);
        Assert.Equal((upDpi, upMsaa, upCas), (d1, m1, c1));
        float d2 = dpi; int m2 = msaa; bool c2 = cas;
        s.DownResolution(ref d2, ref m2, ref c2);
        Assert.Equal(downDpi, d2, 0.001f);
        Assert.Equal((downMsaa, downCas), (m2, c2));
    }

    static void CopyInto(SystemService.SaveData target, SystemService.SaveData source)
    {
        // Only references are copied for arrays, which is harmless here because the caller parses
        // a new source for each trial.
        foreach (var f in typeof(SystemService.SaveData).GetFields()) f.SetValue(target, f.GetValue(source));
    }
}
