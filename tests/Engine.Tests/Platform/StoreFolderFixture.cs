namespace Bumpfall.Engine.Tests.Settings;

/// <summary>A fresh folder for a settings store, and the warnings the log received while it lived.</summary>
public abstract class StoreFolderFixture : EngineTest
{
    protected readonly string dir;
    protected readonly List<string> warnings = new();

    protected StoreFolderFixture()
    {
        dir = TempFolder;
        Log.ToConsole = false;
        Log.MessageReceived += OnMessage;
    }

    void OnMessage(string message, string stack, LogKind kind)
    {
        if (kind == LogKind.Warning) warnings.Add(message);
    }

    public override void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        base.Dispose();
    }
}
