/// <summary>Moving average of the last N samples (a box filter) over a ring with a running sum.</summary>
public sealed class LowPassFilter2
{
    readonly Vector2[] buffer;
    readonly int frames;
    int index;
    Vector2 sum;

    public LowPassFilter2(int frames, Vector2 initialValue)
    {
        if (frames < 2) frames = 1;
        this.frames = frames;
        buffer = new Vector2[frames];
        Reset(initialValue);
    }

    public int Frames => frames;

    /// <summary>Adds one sample and returns the average of the window.</summary>
    public Vector2 Update(Vector2 x)
    {
        sum -= buffer[index];
        buffer[index] = x;
        sum += x;
        index = (index + 1) % frames;
        return sum / frames;
    }

    /// <summary>Fills the window with one value; also clears the rounding the running sum gathered.</summary>
    public void Reset(Vector2 initialValue)
    {
        Array.Fill(buffer, initialValue);
        index = 0;
        sum = initialValue * frames;
    }
}
