/*
 * Kills child processes while they save and checks that the service can still read a whole record
 * afterwards. In each round eight children write to their own files in parallel and are killed
 * after a short random delay. The files are then read back one after another, because the settings
 * store and the frame loop are static and can serve one service at a time. Each record repeats its
 * generation number in several fields, so a mix of two saves would show.
 */
using System.Diagnostics;
using Progress = StoreCrashChild.ServiceRecordSaver.Progress;

namespace Bumpfall.Game.Tests.Service;

public sealed class SaveRecordCrashTests : IDisposable
{
    const int PaddingLength = 20_000;
    const int Lanes = 8;
    const int Rounds = 25;

    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_process_killed_while_saving_the_record_leaves_a_whole_record_every_time()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "StoreCrashChild.dll");
        Assert.True(File.Exists(child), $"missing {child}");
        // 200 kills in all: several stores at once, each killed and then read back by the service in turn.
        var files = Enumerable.Range(0, Lanes).Select(i => Path.Combine(fx.Folder, $"lane{i}", "settings.json")).ToArray();
        foreach (var f in files) Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        var last = new long[Lanes];

        for (int round = 0; round < Rounds; round++)
        {
            Parallel.For(0, Lanes, lane =>
            {
                // The seed differs for each round and lane, so the delays vary between kills but
                // repeat from run to run.
                var random = new Random(4321 + round * Lanes + lane);
                using var process = StartChild(child, files[lane]);
                // Waiting for this line keeps the kill from landing in the child's start-up,
                // before it is ready.
                Assert.Equal("ready", process.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 30));
                process.Kill(entireProcessTree: true);
                // The read-back must not begin while the child can still hold or change its file.
                process.WaitForExit();
            });

            for (int lane = 0; lane < Lanes; lane++)
            {
                // Read back exactly as a game start does.
                SettingsStore.Current = new SettingsStore(files[lane]);
                fx.Logs.Clear();
                FrameLoop.Reset();
                fx.Build();
                fx.Start();

                var d = fx.Service.CurrentSaveData;
                string at = $"round {round}, store {lane}";
                Assert.DoesNotContain(fx.Logs, l => l.Kind is LogKind.Exception or LogKind.Warning or LogKind.Error);
                Assert.Equal(0, fx.Service.Analytics!.QueuedCount); // a torn record would read as a first start
                long g = (long)d.totalPlayTime;
                // A kill may lose the save in progress, but the record must not fall behind the
                // one read in the previous round.
                Assert.True(g >= 1 && g >= last[lane], $"{at}: generation {g} after {last[lane]}");
                last[lane] = g;
                string text = g.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Play time, prevMsaa, the group values and the user data must all carry the same
                // generation. The padding length shows whether the long part arrived complete.
                Assert.Equal((int)(g % 1_000_000), d.prevMsaa);
                Assert.Equal([text, text, text, text], d.testGroupValues);
                var progress = fx.Service.LoadUserData<Progress>();
                Assert.Equal(g, progress.Generation);
                Assert.Equal(PaddingLength, progress.Padding.Length);
            }
        }
    }

    static Process StartChild(string childDll, string file)
    {
        // The dotnet command line sets this variable to its own host, so the child runs on the
        // same one; otherwise dotnet is looked up on the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add("--service-record");
        info.ArgumentList.Add(file);
        info.ArgumentList.Add(PaddingLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info)!;
    }
}
