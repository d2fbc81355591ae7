using System.Diagnostics;
using Bumpfall.Game.Tests.Service;

namespace Bumpfall.Game.Tests.Game;

/// <summary>
/// The same seed and the same input replay the same game, frame for frame. Each run is its own
/// process: state that differs from one process to the next (hash seeds, native addresses, start
/// time) must not reach the simulation.
/// </summary>
public sealed class DeterminismTests
{
    static string[] Replay(int level, int seed, int frames)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bumpfall-replay-" + Guid.NewGuid().ToString("N"));
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreCrashChild.dll"));
        foreach (var a in new object[] { "--replay", ServiceFixture.FindContent(), folder, level, seed, frames })
            info.ArgumentList.Add(Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)!);
        try
        {
            using var process = Process.Start(info)!;
            var stderr = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, "the replay failed: " + stderr.Result);
            // Image loads print their own lines; ours start with "frame".
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).ToArray();
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    public void A_seeded_game_replays_the_same_fighter_positions_in_another_process(int level, int seed)
    {
        const int frames = 400;
        var first = Replay(level, seed, frames);
        var second = Replay(level, seed, frames);
        Assert.Equal(frames, first.Length);
        Assert.Equal(frames, second.Length);
        for (int f = 0; f < frames; f++)
            Assert.True(first[f] == second[f], $"frame {f} differs:\n{first[f]}\n{second[f]}");
    }
}
