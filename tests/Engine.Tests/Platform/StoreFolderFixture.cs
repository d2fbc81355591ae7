namespace Bumpfall.Engine.Tests.Settings;

/// <summary>A fresh folder for a settings store, and the warnings the log received while it lived.</summary>
public abstract class StoreFolderFixture : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "bumpfall-store-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> warnings = new();

    protected StoreFolderFixture()
    {
        Directory.CreateDirectory(dir);
        Log.Reset();
        Log.ToConsole = false;
        Log.MessageReceived += OnMessage;
    }

    void OnMessage(string message, string stack, LogKind kind)
    {
        if (kind == LogKind.Warning) warnings.Add(message);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.Reset();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
