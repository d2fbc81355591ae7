using System.Diagnostics;
using System.Globalization;
using static Bumpfall.Bench.GameLab.GameLabCommand;

namespace Bumpfall.Bench.GameLab;

/// <summary>
/// Plays game-lab attempts in worker processes over the machine's cores (the engine's state is
/// static, so one process plays one attempt at a time). The game lab and the balancer share it.
/// </summary>
internal static class AttemptRunner
{
    // Seeds one worker process plays in a row: fewer starts, still fine-grained enough to spread.
    const int SeedsPerJob = 4;

    /// <summary>One core is left to the parent and the machine.</summary>
    public static int DefaultWorkers => Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>The worker command lines for every kind, level and seed.</summary>
    public static List<string[]> Jobs(IEnumerable<PlayerKind> kinds, int from, int to, int firstSeed, int lastSeed, string? keepReplays, string? table)
    {
        var jobs = new List<string[]>();
        // Slow kinds first, so the long attempts do not all land at the end.
        foreach (var kind in kinds.OrderByDescending(k => k))
        {
            for (int level = from; level <= to; level++)
            {
                for (int s = firstSeed; s <= lastSeed; s += SeedsPerJob)
                {
                    var job = new List<string> { "--worker", level.ToString(CultureInfo.InvariantCulture), KindName(kind) };
                    if (keepReplays != null) job.AddRange(["--keep-replays", keepReplays]);
                    if (table != null) job.AddRange(["--table", table]);
                    for (int seed = s; seed <= Math.Min(lastSeed, s + SeedsPerJob - 1); seed++) job.Add(seed.ToString(CultureInfo.InvariantCulture));
                    jobs.Add(job.ToArray());
                }
            }
        }
        return jobs;
    }

    /// <summary>
    /// Runs the jobs on <paramref name="workers"/> processes at a time; <paramref name="onAttempt"/>
    /// sees each attempt as it arrives, one at a time. Returns every attempt.
    /// </summary>
    public static List<Attempt> Run(List<string[]> jobs, int workers, Action<Attempt>? onAttempt)
    {
        var attempts = new List<Attempt>();
        string self = Environment.ProcessPath ?? "dotnet";
        string? dll = Path.GetFileNameWithoutExtension(self) == "dotnet" ? typeof(GameLabCommand).Assembly.Location : null;
        int next = -1;
        var gate = new object();
        var threads = Enumerable.Range(0, Math.Max(1, workers)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
                if (dll != null) start.ArgumentList.Add(dll);
                start.ArgumentList.Add("game-lab");
                foreach (var a in jobs[i]) start.ArgumentList.Add(a);
                using var process = Process.Start(start)!;
                string? line;
                while ((line = process.StandardOutput.ReadLine()) != null)
                {
                    if (!line.StartsWith("ATTEMPT\t", StringComparison.Ordinal)) continue;
                    var attempt = ParseAttempt(line);
                    lock (gate)
                    {
                        attempts.Add(attempt);
                        onAttempt?.Invoke(attempt);
                    }
                }
                process.WaitForExit();
                if (process.ExitCode != 0) lock (gate) Console.WriteLine($"\n    worker {string.Join(' ', jobs[i])} exited with {process.ExitCode}");
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return attempts;
    }
}
