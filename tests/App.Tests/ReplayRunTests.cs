/*
 * Records an attempt in one headless run, plays it back in a second, then hands three damaged
 * files to further runs. The steps form one chain: playback and damage both start from a file the
 * first run left in replays/, so that run has to succeed first.
 */
namespace Bumpfall.App.Tests;

/// <summary>The executable keeps every attempt in replays/, plays one back headless and refuses a file it cannot trust.</summary>
public sealed class ReplayRunTests
{
    [Fact]
    public void A_headless_attempt_is_kept_and_plays_back_the_same_and_a_damaged_copy_is_refused()
    {
        string data = AppProcess.TempDir();
        var (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--frames", "600", "--data-dir", data, "--seed", "3", "--level", "12"]);
        Assert.True(code == 0, output);
        var attempts = Directory.GetFiles(Path.Combine(data, "replays"), "attempt-*.bfr");
        Assert.NotEmpty(attempts);

        (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--data-dir", AppProcess.TempDir(), "--replay", attempts[0]]);
        Assert.True(code == 0, output);
        Assert.Contains("matches the recording bit for bit", output, StringComparison.Ordinal);

        // Each case turns the good bytes into a bad file and names the message it must cause.
        // 'flipped' inverts one bit of the middle byte in a clone, so the good bytes stay intact;
        // 'huge' ignores its input and gives 9 << 20 bytes, which is 9 MiB.
        var cases = new (string Name, Func<byte[], byte[]> Damage, string Message)[]
        {
            ("cut", b => b[..(b.Length / 2)], "cut short"),
            ("flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x10; return c; }, "damaged"),
            ("huge", _ => new byte[9 << 20], "more than a replay"),
        };
        var good = File.ReadAllBytes(attempts[0]);
        foreach (var (name, damage, message) in cases)
        {
            string bad = Path.Combine(data, name + ".bfr");
            File.WriteAllBytes(bad, damage(good));
            (code, output) = AppProcess.Run("dotnet", [AppProcess.Dll, "--headless", "--data-dir", AppProcess.TempDir(), "--replay", bad]);
            // Asking for exactly 2, not just any failure, tells a refusal from a crash or a
            // playback that went wrong.
            Assert.True(code == 2, name + ": " + output);
            Assert.Contains(message, output, StringComparison.Ordinal);
        }
    }
}
