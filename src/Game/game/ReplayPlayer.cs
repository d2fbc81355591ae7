/// <summary>Walks a replay's changes forward frame by frame and says what each frame held.</summary>
public sealed class ReplayPlayer
{
    readonly Replay replay;
    int next;
    int frame = -1;

    public ReplayPlayer(Replay replay)
    {
        this.replay = replay;
        FrameTime = 1f / 60f;
        // Frame 0's time is needed before the level loads, when the frame starts.
        for (int i = 0; i < replay.EventCount && replay.Events[i].Frame == 0; i++)
        {
            if (replay.Events[i].Kind == Replay.EventKind.FrameTime) FrameTime = replay.Events[i].X;
        }
    }

    public Replay Replay => replay;

    public float FrameTime { get; private set; }

    public bool Down { get; private set; }

    public Vector2 Position { get; private set; }

    public bool Hold { get; private set; }

    public bool StepHold { get; private set; }

    public int CurrentFrame => frame;

    /// <summary>Moves to <paramref name="target"/> (never back).</summary>
    public void Seek(int target)
    {
        if (target <= frame) return;
        frame = target;
        var events = replay.Events;
        while (next < replay.EventCount && events[next].Frame <= target)
        {
            ref var e = ref events[next++];
            switch (e.Kind)
            {
                case Replay.EventKind.FrameTime: FrameTime = e.X; break;
                case Replay.EventKind.Press: Down = true; Position = new Vector2(e.X, e.Y); break;
                case Replay.EventKind.Move: Position = new Vector2(e.X, e.Y); break;
                case Replay.EventKind.Release: Down = false; break;
                case Replay.EventKind.HoldOn: Hold = true; break;
                case Replay.EventKind.HoldOff: Hold = false; break;
                case Replay.EventKind.StepHoldOn: StepHold = true; break;
                case Replay.EventKind.StepHoldOff: StepHold = false; break;
            }
        }
    }

    /// <summary>Every frame's time of play (none while the game stood), for working out where the last seconds begin.</summary>
    public static float[] FrameTimes(Replay replay)
    {
        var times = new float[replay.FrameCount];
        float dt = 1f / 60f;
        bool held = false;
        int e = 0;
        for (int f = 0; f < times.Length; f++)
        {
            while (e < replay.EventCount && replay.Events[e].Frame <= f)
            {
                var kind = replay.Events[e].Kind;
                if (kind == Replay.EventKind.FrameTime) dt = replay.Events[e].X;
                else if (kind is Replay.EventKind.StepHoldOn or Replay.EventKind.StepHoldOff) held = kind == Replay.EventKind.StepHoldOn;
                e++;
            }
            times[f] = held ? 0f : dt;
        }
        return times;
    }
}
