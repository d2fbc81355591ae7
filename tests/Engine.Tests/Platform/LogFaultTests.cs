namespace Bumpfall.Engine.Tests.Settings;

public sealed class LogFaultTests : IDisposable
{
    public LogFaultTests()
    {
        Log.Reset();
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.Reset();
    }

    [Fact]
    public void A_full_disk_and_a_throwing_listener_never_make_logging_throw()
    {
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
