/// <summary>Moving average of the last N samples (a box filter) over a ring with a running sum.</summary>
public sealed class LowPassFilter3
{
    readonly Vector3[] buffer;
    readonly int frames;
    int index;
    Vector3 sum;

    public LowPassFilter3(int frames, Vector3 initialValue)
    {
        if (frames < 2) frames = 1;
        this.frames = frames;
        buffer = new Vector3[frames];
        Reset(initialValue);
    }

    public int Frames => frames;

    /// <summary>Adds one sample and returns the average of the window.</summary>
    public Vector3 Update(Vector3 x)
    {
        sum -= buffer[index];
        buffer[index] = x;
        sum += x;
        index = (index + 1) % frames;
        return sum / frames;
    }

    /// <summary>Fills the window with one value; also clears the rounding the running sum gathered.</summary>
    public void Reset(Vector3 initialValue)
    {
        Array.Fill(buffer, initialValue);
        index = 0;
        sum = initialValue * frames;
    }
}
