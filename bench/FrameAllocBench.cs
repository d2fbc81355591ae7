using System.Globalization;
using Bumpfall.Bench.GameLab;

namespace Bumpfall.Bench;

/// <summary>
/// Bytes the main thread allocates per frame of the real game, headless with the pointer held,
/// leaving out the frames around a level load, and the gen0 collections over the whole run: those
/// that ran inside a load's frames and those that ran in other frames, next to the bytes each side
/// allocated (a collection falls where the budget runs out, which the loads mostly spend).
/// </summary>
public sealed class FrameAllocBench : IBenchCommand
{
    const string Usage = "usage: frame-alloc [--frames N] [--levels A,B,...] [--types]";

    // Frames after a level change that still count as its load (templates, pools, first steps).
    const int LoadFrames = 3;

    public string Name => "frame-alloc";

    public string Description => "bytes per frame away from level loads and gen0 collections [--frames N] [--levels A,B] [--types]";

    public int Run(string[] args)
    {
        int frames = 10_000;
        int[] levels = [0, 9, 17, GameStepBench.CrowdLevel];
        bool types = false;
        if (args.Length > 0 && args[^1] == "--types")
        {
            types = true;
            args = args[..^1];
        }
        bool read = BenchFlags.ReadPairs(args, Usage, (flag, value) => flag switch
        {
            "--frames" => int.TryParse(value, CultureInfo.InvariantCulture, out frames) && frames > 0,
            "--levels" => (levels = BenchFlags.Levels(value)).Length > 0,
            _ => false,
        });
        if (!read) return 2;
        foreach (int level in levels) Measure(level, frames, types);
        return 0;
    }

    static void Measure(int levelIndex, int frames, bool types)
    {
        using var world = new GameLabWorld(seed: 1, levelIndex: levelIndex);
        world.Pointer(true);
        // The JIT and first-use pools settle before the counted frames.
        world.Host.Run(120);

        using var sampled = types ? new AllocationTypes() : null;
        sampled?.Start();
        var counted = new List<long>(frames);
        int loads = 0, sinceLoad = LoadFrames + 1;
        int loadGcs = 0, otherGcs = 0;
        long loadBytes = 0, otherBytes = 0;
        var level = world.Main.Level;
        for (int f = 0; f < frames; f++)
        {
            int gc0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Pointer(true);
            world.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int gcs = GC.CollectionCount(0) - gc0;
            if (world.Main.Level != level)
            {
                level = world.Main.Level;
                loads++;
                sinceLoad = 0;
            }
            if (sinceLoad++ > LoadFrames)
            {
                counted.Add(bytes);
                otherBytes += bytes;
                otherGcs += gcs;
            }
            else
            {
                loadBytes += bytes;
                loadGcs += gcs;
            }
        }
        var top = sampled?.Stop();
        counted.Sort();
        long median = counted.Count > 0 ? counted[counted.Count / 2] : 0;
        long p95 = counted.Count > 0 ? counted[counted.Count * 95 / 100] : 0;
        long max = counted.Count > 0 ? counted[^1] : 0;
        int allocating = counted.Count(b => b > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {levelIndex,2}: {frames} frames, {loads} level loads ({frames - counted.Count} frames left out): " +
            $"median {median} B/frame, 95th percentile {p95} B, max {max} B, {allocating} frames allocate; " +
            $"{loadGcs + otherGcs} gen0 GCs ({loadGcs} in load frames, {otherGcs} in other frames); " +
            $"{(loads > 0 ? loadBytes / loads / 1024 : 0)} KB per load, {otherBytes / 1024} KB in other frames; {world.Errors} log errors"));
        if (top != null)
        {
            foreach (var (type, amount) in top) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {amount,10} B sampled  {type}"));
        }
    }
}
