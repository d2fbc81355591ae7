/*
 * Tests that a save is all or nothing, and that unreadable content is set aside without losing the
 * ability to save. The crash test repeatedly starts a child process that keeps saving to one file,
 * kills it, and reads the file in this process. Every value carries the generation it was written
 * with, so a mix of two saves shows up as a differing prefix or a wrong length.
 */
using System.Diagnostics;

namespace Bumpfall.Engine.Tests.Settings;

public sealed class SettingsStoreTests : StoreFolderFixture
{
    /// <summary>
    /// Both sizes are passed to the child on its command line and used again in the checks, so the
    /// two processes agree on them. Eight values of 16,000 characters make about 128,000 characters
    /// per save.
    /// </summary>
    const int Keys = 8;
    const int ValueLength = 16_000;

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_whole_content()
    {
        string file = Path.Combine(dir, "settings.json");
        string child = Path.Combine(AppContext.BaseDirectory, "StoreCrashChild.dll");
        Assert.True(File.Exists(child), $"missing {child}");
        // The fixed seed repeats the same series of delays, though where a kill lands still
        // depends on scheduling.
        var random = new Random(1234);
        long lastGeneration = 0;

        for (int run = 0; run < 100; run++)
        {
            using (var process = StartChild(child, file))
            {
                // Wait for one whole save, then kill at a random moment of the saving loop.
                Assert.Equal("ready", process.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 25));
                process.Kill(entireProcessTree: true);
                // Kill only requests the end; without this wait the child could still be writing
                // while the store reads.
                process.WaitForExit();
            }

            var store = new SettingsStore(file);
            Assert.Empty(warnings);
            string generation = store.GetString("generation");
            Assert.True(long.TryParse(generation, out long g), $"run {run}: no generation in the file");
            // The file is carried over from run to run, so its generation may stay the same but
            // must not fall.
            Assert.True(g >= lastGeneration, $"run {run}: generation went back from {lastGeneration} to {g}");
            lastGeneration = g;
            for (int i = 0; i < Keys; i++)
            {
                string value = store.GetString("k" + i);
                // A value is the generation, a colon and the filler: generation "12" gives 2 + 1 +
                // 16,000 = 16,003 characters.
                Assert.Equal(generation.Length + 1 + ValueLength, value.Length);
                Assert.StartsWith(generation + ":", value);
            }
        }
    }

    static Process StartChild(string childDll, string file)
    {
        // The dotnet command sets this variable to its own path; when it is unset or empty,
        // "dotnet" is looked up on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add(file);
        info.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add(ValueLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info)!;
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[\"a\", \"b\"]")]
    [InlineData("{\"a\": \"b\", \"c\": ")]
    [InlineData("\u0000\u0001\u0002garbage")]
    public void A_corrupt_file_reads_as_empty_with_a_warning_and_is_kept_aside(string corrupt)
    {
        string file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, corrupt);

        var store = new SettingsStore(file);

        Assert.False(store.HasKey("a"));
        Assert.Equal("fallback", store.GetString("a", "fallback"));
        Assert.Contains("settings.json", warnings[0]);
        Assert.Equal(corrupt, File.ReadAllText(file + ".bad.1"));

        // Saving afterwards writes a good file again.
        store.SetString("a", "b");
        store.Save();
        Assert.Equal("b", new SettingsStore(file).GetString("a"));
    }
}
