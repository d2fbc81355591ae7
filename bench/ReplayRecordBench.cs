using System.Diagnostics;
using System.Globalization;
using Bumpfall.Bench.GameLab;

namespace Bumpfall.Bench;

/// <summary>
/// What recording an attempt costs: the recorder's calls for one frame (its frame time and the
/// pointer of two steps, changing every frame: the worst case) timed over a long attempt, the bytes
/// they allocate, and that beside a real headless frame of level 0 with the pointer held and dragged.
/// </summary>
public sealed class ReplayRecordBench : IBenchCommand
{
    public string Name => "replay-record";

    public string Description => "cost per frame and allocation of recording an attempt's input";

    public int Run(string[] args)
    {
        const int frames = 36_000; // ten minutes at 60 frames a second
        var recorder = new ReplayRecorder();
        // One attempt first, so the buffer has grown to its size, as after the first long attempt of a session.
        RecordAttempt(recorder, frames);
        const int rounds = 20;
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int r = 0; r < rounds; r++) RecordAttempt(recorder, frames);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay-record-bytes-total        {bytes,8} B over {rounds * frames} frames"));
        double nsPerFrame = clock.Elapsed.TotalMilliseconds * 1e6 / (rounds * (double)frames);
        double bytesPerFrame = bytes / (double)(rounds * frames);

        double frameNs = GameFrameNanoseconds();
        double share = nsPerFrame / frameNs * 100.0;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"replay-record-ns-per-frame       {nsPerFrame,8:0.0} ns"));
        Console.WriteLine(string.Create(inv, $"replay-record-bytes-per-frame    {bytesPerFrame,8:0.000} B    threshold 0 B      {(bytes == 0 ? "PASS" : "FAIL")}"));
        Console.WriteLine(string.Create(inv, $"headless-game-frame              {frameNs / 1000.0,8:0.0} us"));
        Console.WriteLine(string.Create(inv, $"replay-record-share-of-frame     {share,8:0.000} %    threshold < 1 %    {(share < 1.0 ? "PASS" : "FAIL")}"));
        return bytes == 0 && share < 1.0 ? 0 : 1;
    }

    static void RecordAttempt(ReplayRecorder recorder, int frames)
    {
        recorder.Begin();
        for (int f = 0; f < frames; f++)
        {
            // A window's frame time jitters, so every frame is a change.
            recorder.Frame(f, 1f / 60f + (f & 7) * 1e-5f, false, false);
            recorder.Step(f, false);
            bool down = f % 150 < 110;
            var p = new System.Numerics.Vector2(0.5f + 0.15f * MathF.Sin(f / 40f), 0.9f);
            recorder.Pointer(f, down, p);
            recorder.Pointer(f, down, p);
        }
        recorder.Cancel();
    }

    static double GameFrameNanoseconds()
    {
        using var w = new GameLabWorld(1, levelIndex: 0);
        const int frames = 600;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            w.Pointer(f % 150 < 110, 80 * MathF.Sin(f / 40f));
            w.Host.Step();
        }
        return clock.Elapsed.TotalMilliseconds * 1e6 / frames;
    }
}
