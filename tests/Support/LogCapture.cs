/*
 * Subscribes to the static log event on construction and keeps console output off until Dispose,
 * which detaches the handler and restores the earlier setting.
 */
namespace Bumpfall.TestSupport;

/// <summary>Collects log messages while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(string Message, LogKind Kind)> Messages = new();

    /// <summary>
    /// Field initializers run before the constructor body, so this reads the setting before it is
    /// switched off.
    /// </summary>
    readonly bool toConsole = Log.ToConsole;

    public LogCapture()
    {
        Log.ToConsole = false;
        Log.MessageReceived += OnMessage;
    }

    public IEnumerable<string> Of(LogKind kind) => Messages.Where(m => m.Kind == kind).Select(m => m.Message);

    void OnMessage(string message, string stackTrace, LogKind kind) => Messages.Add((message, kind));

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.ToConsole = toConsole;
    }
}
