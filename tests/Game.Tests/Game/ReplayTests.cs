/*
 * Guards the replay format and its promise of exact playback. The cross-process test starts a
 * child that records an attempt to a file, loads that file here to see that it holds real play,
 * then starts a second child to play it and compares the printed result and fighter lines. The
 * remaining tests stay in this process: they take the hand-made replay from Sample, write it to
 * bytes, and check the round trip, the refusal of damaged bytes and the refusal of another version
 * or content.
 */
using System.Diagnostics;
using Bumpfall.Game.Tests.Service;

namespace Bumpfall.Game.Tests.Game;

/// <summary>
/// An attempt recorded in one process plays back in another with the same result and the same
/// fighter positions to the bit; a damaged or foreign replay file is refused with a reason.
/// </summary>
public sealed class ReplayTests
{
    // The lines a recording and its playback must agree on.
    static string[] Outcome(string[] lines) => lines.Where(l => l.StartsWith("result ", StringComparison.Ordinal) || l.StartsWith("fighter ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Runs the helper program to its end and returns its non-empty output lines. A non-zero exit
    /// code fails the test with the child's error output as the message.
    /// </summary>
    static string[] ChildLines(params object[] args)
    {
        // The dotnet command line sets this variable to its own executable; without it, or when it
        // is empty, the one on the PATH is used.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreCrashChild.dll"));
        // The invariant culture keeps numbers in one format whatever the machine's locale is.
        foreach (var a in args) info.ArgumentList.Add(Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)!);
        using var process = Process.Start(info)!;
        // Error output is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang: the child blocks on a full error pipe while
        // this process waits for its output to close.
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "the child failed: " + stderr.Result);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(6, 1, 1)]
    [InlineData(12, 2, 1)] // crates that break into fragments
    [InlineData(0, 3, 2)] // the attempt after a clear, on the next level, recorded after another level ran
    [InlineData(13, 1, 2)] // falling tiles, the retry: the first attempt's physics must not carry over
    [InlineData(17, 8, 2, true)] // the gallery's bumpy floor, after crates broke
    public void An_attempt_recorded_in_one_process_plays_back_bit_for_bit_in_another(int level, int seed, int which, bool afterBreaks = false)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bumpfall-attempt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "attempt.bfr");
            // The two children get separate folders, "rec" and "play", so among the paths passed
            // here the attempt file is the one link between them.
            var lines = ChildLines("--record-attempt", ServiceFixture.FindContent(), Path.Combine(folder, "rec"), level, seed, file, which);
            var recorded = Outcome(lines);
            if (afterBreaks)
            {
                // Without this check the case could pass with nothing broken beforehand, and so
                // would not test what it is for.
                string shards = lines.Single(l => l.StartsWith("earlier-shards ", StringComparison.Ordinal));
                Assert.True(int.Parse(shards["earlier-shards ".Length..], System.Globalization.CultureInfo.InvariantCulture) > 0, "nothing broke before the recorded attempt");
            }
            var replay = Replay.Load(file);
            // Only the first EventCount entries are looked at, since the array may be longer than
            // the recorded part. A press and a finished result show that the attempt was really
            // played.
            Assert.Contains(replay.Events.Take(replay.EventCount), e => e.Kind == Replay.EventKind.Press);
            Assert.NotEqual(Replay.Outcome.Abandoned, replay.Result);
            var played = Outcome(ChildLines("--play-attempt", ServiceFixture.FindContent(), Path.Combine(folder, "play"), file));
            // Two empty outcomes would compare equal, so the recording must first have printed
            // more than two matching lines.
            Assert.True(recorded.Length > 2, string.Join("\n", recorded));
            Assert.Equal(recorded, played);
        }
        finally
        {
            // An exception thrown from finally would replace the test's own failure, so a folder
            // that cannot be deleted is left behind.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A replay with values that a careless format would lose: a draw count beyond 32 bits, a
    /// negative seed, a negative zero and the smallest positive float. FrameCount 41 covers frames
    /// 0 to 40, the last being the release.
    /// </summary>
    static Replay Sample()
    {
        var events = new[]
        {
            new Replay.Event { Frame = 0, Kind = Replay.EventKind.FrameTime, X = 1f / 60f },
            new Replay.Event { Frame = 3, Kind = Replay.EventKind.Press, X = 0.5f, Y = 0.7f },
            new Replay.Event { Frame = 9, Kind = Replay.EventKind.Move, X = 0.55f, Y = 0.7f },
            new Replay.Event { Frame = 40, Kind = Replay.EventKind.Release },
        };
        return new Replay
        {
            GameVersion = "1.2.3", ContentHash = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray(), LevelTable = "0",
            LevelIndex = 12, LevelName = "Level_13", Seed = -7, RandomDraws = 12345678901, FixedAccumulator = 0.004,
            FixedDeltaTime = 1f / 120f, ScreenWidth = 540, ScreenHeight = 960, FrameCount = 41, PlaySeconds = 0.7f,
            Result = Replay.Outcome.Cleared, FinalPositions = [new Vector3(1, 2, 3), new Vector3(-0f, float.Epsilon, 9)],
            Events = events, EventCount = events.Length,
        };
    }

    [Fact]
    public void A_replay_file_reads_back_as_written()
    {
        var original = Sample();
        var back = Replay.Read(original.Write());
        // Equal bytes alone would miss a value cut short by Write, because both writes would cut
        // it the same way. The checks below therefore compare with the original object.
        Assert.Equal(original.Write(), back.Write());
        Assert.Equal(original.RandomDraws, back.RandomDraws);
        // -0f equals 0f as a float, so only the bits show whether the sign was kept.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.FinalPositions[1].X));
        Assert.Equal(original.Events.Select(e => (e.Frame, e.Kind)), back.Events.Select(e => (e.Frame, e.Kind)));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", "checksum" },
        { "bit flipped", "checksum" },
        { "empty", "not a replay" },
        { "newer format", "version 3" },
        { "huge", "more than a replay" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_with_what_is_wrong(string damage, string message)
    {
        // The expected messages also fix the order of the checks. "newer format" flips bit 33,
        // which is mask 2 in byte 4 and turns version 1 into 3; the checksum no longer fits
        // either, yet the version must be the reason given. "huge" is one byte over the limit and
        // must be refused for its size, not its content.
        var bytes = Sample().Write();
        bytes = damage switch
        {
            "truncated" => bytes[..^9],
            "bit flipped" => Flip(bytes, bytes.Length / 2),
            "empty" => [],
            "newer format" => Flip(bytes, 5 * 8 - 7),
            "huge" => new byte[Replay.MaxFileBytes + 1],
            _ => throw new ArgumentException(damage),
        };
        var e = Assert.ThrowsAny<Exception>(() => Replay.Read(bytes));
        // Both exception types count as a refusal; anything else, such as an index error from
        // reading past the end, fails.
        Assert.True(e is InvalidDataException or ReplayMismatchException, e.ToString());
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns a copy with one bit inverted, counting from the lowest bit of each byte: bit 10 is
    /// mask 4 in byte 1.
    /// </summary>
    static byte[] Flip(byte[] bytes, int bit)
    {
        var copy = (byte[])bytes.Clone();
        copy[bit / 8] ^= (byte)(1 << (bit % 8));
        return copy;
    }

    [Theory]
    [InlineData("1.2.4", false, "game version 1.2.3")]
    [InlineData("1.2.3", true, "other content")]
    public void A_replay_of_another_version_or_content_is_refused_saying_which(string version, bool otherContent, string message)
    {
        var replay = Sample();
        // The hash is cloned because the replay's own array must stay as it was for the last
        // assertion.
        var hash = (byte[])replay.ContentHash.Clone();
        if (otherContent) hash[0] ^= 1;
        Assert.Contains(message, replay.MismatchWith(version, hash), StringComparison.Ordinal);
        // Null means that the replay fits, so a caller must treat any text as a refusal.
        Assert.Null(replay.MismatchWith("1.2.3", replay.ContentHash));
    }
}
