namespace Bumpfall.Engine.Tests.Content;

/// <summary>A throw-away content folder with the content loaders registered and the log captured.</summary>
public sealed class ContentFixture : IDisposable
{
    readonly string previousRoot = Resources.Root;
    readonly string dir = TestFolders.Create("bumpfall-content-");

    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    public string Root { get; }

    public ContentFixture()
    {
        EngineRuntime.Reset();
        Log.ToConsole = false;
        Log.MessageReceived += OnMessage;
        Root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Root);
        EngineRuntime.Initialize();
        EngineRuntime.Initialize(); // twice on purpose: hosts and tests may both call it
        Resources.Root = Root;
    }

    void OnMessage(string message, string stack, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception) Errors.Add(message);
        else if (kind == LogKind.Warning) Warnings.Add(message);
    }

    /// <summary>Writes content/<paramref name="path"/>.json; single quotes stand for double quotes to keep tests readable.</summary>
    public void Write(string path, string json) => WriteRaw(path + ".json", json.Replace('\'', '"'));

    public void WriteRaw(string relativeFile, string text)
    {
        string full = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Resources.Root = previousRoot;
        EngineRuntime.Reset();
        TestFolders.Remove(dir);
    }
}
