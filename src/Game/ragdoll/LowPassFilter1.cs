/// <summary>
/// Moving average of the last N scalar samples. Created empty; <see cref="LowPassFilter"/> sets it
/// up and must come before the first <see cref="Update"/>.
/// </summary>
public sealed class LowPassFilter1
{
    float[]? buffer;
    int frames;
    int index;
    float sum;

    public int Frames => frames;

    /// <summary>Allocates the window of <paramref name="frames"/> samples (at least 1) filled with <paramref name="initialValue"/>.</summary>
    public void LowPassFilter(int frames, float initialValue)
    {
        if (frames < 2) frames = 1;
        this.frames = frames;
        buffer = new float[frames];
        Reset(initialValue);
    }

    /// <summary>Adds one sample and returns the average of the window.</summary>
    public float Update(float x)
    {
        var b = buffer ?? throw new InvalidOperationException("LowPassFilter1.Update was called before LowPassFilter(frames, initialValue) set up its window.");
        sum -= b[index];
        b[index] = x;
        sum += x;
        index = (index + 1) % frames;
        return sum / frames;
    }

    /// <summary>Fills the window with one value; also clears the rounding the running sum gathered.</summary>
    public void Reset(float initialValue)
    {
        var b = buffer ?? throw new InvalidOperationException("LowPassFilter1.Reset was called before LowPassFilter(frames, initialValue) set up its window.");
        Array.Fill(b, initialValue);
        index = 0;
        sum = initialValue * frames;
    }
}
