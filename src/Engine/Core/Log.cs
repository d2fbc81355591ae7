using System.Diagnostics;

namespace Bumpfall.Engine;

/// <summary>
/// The engine log: console, an optional log file, and a message event that the framework
/// turns into analytics. Safe to call from any thread; the event is raised on the caller's thread.
/// </summary>
public static class Log
{
    /// <summary>Raised for every message with (message, stack trace, kind).</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>Echo messages to the console (default true).</summary>
    public static bool ToConsole { get; set; } = true;

    public static int ErrorCount => errorCount;

    public static int WarningCount => warningCount;

    static readonly object gate = new();
    static StreamWriter? file;
    static int errorCount;
    static int warningCount;
    [ThreadStatic] static bool raising;

    public static void Info(string message) => Write(message, "", LogKind.Info);

    public static void Warning(string message) => Write(message, "", LogKind.Warning);

    public static void Error(string message) => Write(message, new StackTrace(1, false).ToString(), LogKind.Error);

    public static void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);

    /// <summary>Starts writing to <paramref name="path"/> (appending), closing any earlier file.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Forgets counts and listeners; for hosts and tests starting afresh.</summary>
    public static void Reset()
    {
        MessageReceived = null;
        Interlocked.Exchange(ref errorCount, 0);
        Interlocked.Exchange(ref warningCount, 0);
    }

    static void Write(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception) Interlocked.Increment(ref errorCount);
        else if (kind == LogKind.Warning) Interlocked.Increment(ref warningCount);

        string line = $"{DateTime.Now:HH:mm:ss.fff} [{KindLabel(kind)}] {message}";
        lock (gate)
        {
            if (ToConsole)
            {
                (kind == LogKind.Info ? Console.Out : Console.Error).WriteLine(line);
            }
            file?.WriteLine(line);
            if (kind == LogKind.Exception && stackTrace.Length > 0) file?.WriteLine(stackTrace);
        }

        // A listener that logs must not recurse forever.
        if (raising) return;
        raising = true;
        try
        {
            MessageReceived?.Invoke(message, stackTrace, kind);
        }
        finally
        {
            raising = false;
        }
    }

    static string KindLabel(LogKind kind) => kind switch
    {
        LogKind.Info => "info",
        LogKind.Warning => "warning",
        LogKind.Error => "error",
        _ => "exception",
    };
}
