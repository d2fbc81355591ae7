/*
 * Checks that logging itself never throws: one test opens a log file on a device that refuses
 * writes, adds a listener that throws, then sends one message through each of four log calls.
 */
namespace Bumpfall.Engine.Tests.Settings;

public sealed class LogFaultTests : EngineTest
{
    public LogFaultTests() => Log.ToConsole = false;

    public override void Dispose()
    {
        Log.CloseFile();
        base.Dispose();
    }

    [Fact]
    public void A_full_disk_and_a_throwing_listener_never_make_logging_throw()
    {
        // Opening /dev/full succeeds but writing to it reports a full disk, so the failure comes
        // while messages are being written, not at the open.
        Log.OpenFile("/dev/full");
        int heard = 0;
        Log.MessageReceived += (_, _, _) =>
        {
            heard++;
            throw new InvalidOperationException("listener fault");
        };
        Log.Info("one");
        Log.Warning("two");
        Log.Exception(new IOException("three"));
        Log.Error("four");
        Assert.Equal(4, heard);
        Assert.True(Log.FileFailed);
        Log.CloseFile();
    }
}
