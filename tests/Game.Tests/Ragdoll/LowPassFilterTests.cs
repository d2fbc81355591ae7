/*
 * Checks the moving-average filters for one, two and three components. A filter holds a window of
 * samples that starts full of the initial value; Update replaces the oldest sample and returns the
 * mean. The vector filters are set up by their constructors, but the scalar one needs a call to
 * its LowPassFilter method before the first Update, which the Scalar helper makes.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class LowPassFilterTests
{
    static LowPassFilter1 Scalar(int frames, float initial)
    {
        var f = new LowPassFilter1();
        f.LowPassFilter(frames, initial);
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_window_of_one_or_less_passes_the_input_through(int frames)
    {
        var f1 = Scalar(frames, 7);
        var f3 = new LowPassFilter3(frames, new Vector3(7));
        // Zero and negative windows are raised to one, so the mean is the newest sample itself.
        Assert.Equal(1, f1.Frames);
        foreach (float x in new[] { 3f, -2f, 10f })
        {
            Assert.Equal(x, f1.Update(x));
            Assert.Equal(new Vector3(x, 2 * x, -x), f3.Update(new Vector3(x, 2 * x, -x)));
        }
    }

    [Fact]
    public void Ten_frames_ramp_up_to_a_constant_input()
    {
        var f1 = Scalar(10, 0);
        var f2 = new LowPassFilter2(10, Vector2.Zero);
        var f3 = new LowPassFilter3(10, Vector3.Zero);
        for (int i = 1; i <= 12; i++)
        {
            // After i ones in a window of ten zeros the mean is i / 10. Running to 12 shows that
            // it stays at 1 once the zeros are gone.
            float expected = MathF.Min(1f, i / 10f);
            Assert.Equal(expected, f1.Update(1), 5);
            Assert.Equal(expected, f2.Update(Vector2.One).Y, 5);
            Assert.Equal(expected, f3.Update(Vector3.One).Z, 5);
        }
    }

    [Fact]
    public void The_ring_drops_the_oldest_sample()
    {
        var f = Scalar(3, 0);
        float[] outputs = [f.Update(3), f.Update(6), f.Update(9), f.Update(12), f.Update(0)];
        // The windows are (0,0,3), (0,3,6), (3,6,9), (6,9,12) and (9,12,0), with means 1, 3, 6, 9
        // and 7.
        Assert.Equal([1f, 3f, 6f, 9f, 7f], outputs);
    }

    [Fact]
    public void Reset_refills_the_window_and_restores_an_exact_sum()
    {
        var f1 = Scalar(10, 0);
        var f3 = new LowPassFilter3(10, Vector3.Zero);
        var rnd = new Random(5);
        // This many large samples let rounding errors build up in a running sum. The exact
        // comparisons after Reset fail if any of that error is left.
        for (int i = 0; i < 100_000; i++)
        {
            float x = rnd.NextSingle() * 1000f;
            f1.Update(x);
            f3.Update(new Vector3(x, -x, 0.1f));
        }
        f1.Reset(0.3f);
        f3.Reset(new Vector3(0.3f, 2, -1));
        Assert.Equal(0.3f, f1.Update(0.3f));
        Assert.Equal(new Vector3(0.3f, 2, -1), f3.Update(new Vector3(0.3f, 2, -1)));
        // The window is full of the reset value: one new sample moves the mean by a tenth of its difference.
        Assert.Equal(0.3f + 0.97f / 10f, f1.Update(1.27f), 5);
    }

    [Fact]
    public void The_scalar_filter_refuses_to_run_before_it_is_set_up()
    {
        var f = new LowPassFilter1();
        var e = Assert.Throws<InvalidOperationException>(() => f.Update(1));
        Assert.Contains("LowPassFilter(frames, initialValue)", e.Message);
    }
}
