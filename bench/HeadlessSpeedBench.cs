using System.Diagnostics;
using System.Globalization;
using Bumpfall.Bench.GameLab;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>
/// The real main scene in the headless host with the pointer held: simulated seconds per wall
/// second, the physics step's share of a frame, and the bytes the main thread allocates per frame.
/// </summary>
public sealed class HeadlessSpeedBench : IBenchCommand
{
    const string Usage = "usage: headless-speed [--seconds S] [--levels A,B,...] [--types]";

    const float Fps = 60f;

    public string Name => "headless-speed";

    public string Description => "the game headless with the pointer held: speed, step time, allocation per frame [--seconds S] [--levels A,B] [--types]";

    public int Run(string[] args)
    {
        float seconds = 30f;
        bool types = false;
        int[] levels = [0, 9];
        if (args.Length > 0 && args[^1] == "--types")
        {
            types = true;
            args = args[..^1];
        }
        bool read = BenchFlags.ReadPairs(args, Usage, (flag, value) => flag switch
        {
            "--seconds" => float.TryParse(value, CultureInfo.InvariantCulture, out seconds) && seconds > 0f,
            "--levels" => (levels = BenchFlags.Levels(value)).Length > 0,
            _ => false,
        });
        if (!read) return 2;
        foreach (int level in levels) Measure(level, seconds, types);
        return 0;
    }

    static void Measure(int level, float seconds, bool types)
    {
        using var world = new GameLabWorld(seed: 1, levelIndex: level);
        world.Pointer(true);
        // Warm-up: the JIT, first loads and pools settle before the measured frames.
        world.Host.Run((int)(2f * Fps));

        int frames = (int)(seconds * Fps);
        using var sampled = types ? new AllocationTypes() : null;
        sampled?.Start();
        long steps0 = Physics.WorldSteps;
        long sim0 = Physics.SimulateTicks, step0 = Physics.WorldStepTicks;
        int gc0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long wall0 = Stopwatch.GetTimestamp();
        var perFrame = new long[frames];
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Keep sprinting at the screen centre; a restarted level picks the press up again.
            world.Pointer(true);
            world.Host.Step();
            perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double wall = Stopwatch.GetElapsedTime(wall0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var top = sampled?.Stop();
        // Level restarts spawn whole fighters; the median frame is the steady state.
        Array.Sort(perFrame);
        long median = perFrame[frames / 2], p95 = perFrame[frames * 95 / 100];
        int allocating = frames - Math.Max(0, Array.FindIndex(perFrame, b => b > 0));
        if (perFrame[^1] == 0) allocating = 0;
        int gcs = GC.CollectionCount(0) - gc0;
        long steps = Physics.WorldSteps - steps0;
        double tick = 1e6 / Stopwatch.Frequency;
        double simUs = (Physics.SimulateTicks - sim0) * tick / Math.Max(1, steps);
        double stepUs = (Physics.WorldStepTicks - step0) * tick / Math.Max(1, steps);
        double frameUs = wall * 1e6 / frames;
        int bodies = world.Main.Level?.Enemies.Count + 1 ?? 0;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level,2} ({bodies} fighters): {seconds / wall,6:0.00} simulated s per wall s, {frameUs,7:0} us/frame, " +
            $"{steps / (double)frames:0.0} steps/frame, Simulate {simUs,6:0} us/step (World.Step {stepUs,6:0} us), " +
            $"{bytes / (double)frames,8:0} B/frame (median {median} B, 95th percentile {p95} B, {allocating} frames allocate), {gcs} gen0 GCs, {world.Errors} log errors"));
        // Sampled, so only a guide to where the bytes go (and slower while it listens).
        if (top != null)
        {
            foreach (var (type, amount) in top) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {amount / (double)frames,8:0} B/frame  {type}"));
        }
    }
}
