/// <summary>
/// Collects one attempt's changes into a buffer kept from attempt to attempt, so recording a frame
/// allocates nothing once the buffer has grown to the longest attempt.
/// </summary>
public sealed class ReplayRecorder
{
    Replay.Event[] events = new Replay.Event[4096];
    int count;
    int lastFrameTimeBits;
    bool haveFrameTime;
    bool down;
    Vector2 position;
    bool hold;
    bool stepHold;
    int frames;
    float playSeconds;

    public bool Recording { get; private set; }

    public int EventCount => count;

    public void Begin()
    {
        count = 0;
        haveFrameTime = false;
        down = false;
        hold = false;
        stepHold = false;
        position = default;
        frames = 0;
        playSeconds = 0f;
        Recording = true;
    }

    /// <summary>
    /// A frame of the attempt: its real time, whether the game stood still in it, and whether its
    /// clock stood (paused when the frame began: it is kept as a frame of no time).
    /// </summary>
    public void Frame(int frame, float unscaledDeltaTime, bool standing, bool clockStood)
    {
        if (!Recording) return;
        if (frame + 1 > frames) frames = frame + 1;
        float dt = clockStood ? 0f : unscaledDeltaTime;
        int bits = BitConverter.SingleToInt32Bits(dt);
        if (!haveFrameTime || bits != lastFrameTimeBits)
        {
            Add(frame, Replay.EventKind.FrameTime, dt, 0f);
            lastFrameTimeBits = bits;
            haveFrameTime = true;
        }
        if (standing != hold)
        {
            Add(frame, standing ? Replay.EventKind.HoldOn : Replay.EventKind.HoldOff, 0f, 0f);
            hold = standing;
        }
        if (!standing) playSeconds += Time.DeltaTime;
    }

    /// <summary>Whether a physics step of this frame left the fighters alone; a step learns it before the frame's input.</summary>
    public void Step(int frame, bool held)
    {
        if (!Recording || held == stepHold) return;
        Add(frame, held ? Replay.EventKind.StepHoldOn : Replay.EventKind.StepHoldOff, 0f, 0f);
        stepHold = held;
    }

    /// <summary>The pointer a physics step reads (normalised by the shorter screen side).</summary>
    public void Pointer(int frame, bool isDown, Vector2 normalized)
    {
        if (!Recording) return;
        if (isDown && !down) Add(frame, Replay.EventKind.Press, normalized.X, normalized.Y);
        else if (!isDown && down) Add(frame, Replay.EventKind.Release, 0f, 0f);
        else if (isDown && normalized != position) Add(frame, Replay.EventKind.Move, normalized.X, normalized.Y);
        down = isDown;
        if (isDown) position = normalized;
    }

    /// <summary>Stops and copies the attempt out into <paramref name="into"/> (whose header the caller filled).</summary>
    public Replay Finish(Replay into, int frameCount)
    {
        Recording = false;
        into.FrameCount = Math.Max(frameCount, frames);
        into.PlaySeconds = playSeconds;
        into.Events = events.AsSpan(0, count).ToArray();
        into.EventCount = count;
        return into;
    }

    public void Cancel() => Recording = false;

    void Add(int frame, Replay.EventKind kind, float x, float y)
    {
        if (count == events.Length) Array.Resize(ref events, events.Length * 2);
        events[count++] = new Replay.Event { Frame = frame, Kind = kind, X = x, Y = y };
    }
}
