using System.Diagnostics;
using Progress = StoreCrashChild.ServiceRecordSaver.Progress;

namespace Bumpfall.Game.Tests.Service;

public sealed class SaveRecordCrashTests : IDisposable
{
    const int PaddingLength = 20_000;

    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_process_killed_while_saving_the_record_leaves_a_whole_record_every_time()
    {
        string file = SettingsStore.Current.FilePath;
        string child = Path.Combine(AppContext.BaseDirectory, "StoreCrashChild.dll");
        Assert.True(File.Exists(child), $"missing {child}");
        var random = new Random(4321);
        long last = 0;

        for (int run = 0; run < 200; run++)
        {
            using (var process = StartChild(child, file))
            {
                Assert.Equal("ready", process.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 30));
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            // Read back exactly as a game start does.
            SettingsStore.Current = new SettingsStore(file);
            fx.Logs.Clear();
            FrameLoop.Reset();
            fx.Build();
            fx.Start();

            var d = fx.Service.CurrentSaveData;
            Assert.DoesNotContain(fx.Logs, l => l.Kind is LogKind.Exception or LogKind.Warning or LogKind.Error);
            Assert.Equal(0, fx.Service.Analytics!.QueuedCount); // a torn record would read as a first start
            long g = (long)d.totalPlayTime;
            Assert.True(g >= 1 && g >= last, $"run {run}: generation {g} after {last}");
            last = g;
            string text = g.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((int)(g % 1_000_000), d.prevMsaa);
            Assert.Equal([text, text, text, text], d.testGroupValues);
            var progress = fx.Service.LoadUserData<Progress>();
            Assert.Equal(g, progress.Generation);
            Assert.Equal(PaddingLength, progress.Padding.Length);
        }
    }

    static Process StartChild(string childDll, string file)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add("--service-record");
        info.ArgumentList.Add(file);
        info.ArgumentList.Add(PaddingLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info)!;
    }
}
