using System.Diagnostics;

namespace Bumpfall.Engine;

/// <summary>
/// The engine log: console, an optional log file, and a message event that the framework
/// turns into analytics. Safe to call from any thread: lines are written at once, while
/// <see cref="MessageReceived"/> is always raised on the main thread (messages from workers wait
/// for the next frame), because its listeners are game code.
/// </summary>
public static class Log
{
    /// <summary>Raised for every message with (message, stack trace, kind).</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>Echo messages to the console (default true).</summary>
    public static bool ToConsole { get; set; } = true;

    public static int ErrorCount => errorCount;

    internal static int WarningCount => warningCount;

    static readonly object gate = new();
    static StreamWriter? file;
    static int errorCount;
    static int warningCount;
    static volatile bool fileFailed;
    [ThreadStatic] static bool raising;
    static readonly Queue<(string Message, string StackTrace, LogKind Kind)> fromWorkers = new();
    static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Makes the calling thread the one that receives <see cref="MessageReceived"/>.</summary>
    internal static void BindMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Raises the events of messages logged on other threads; the frame loop calls it.</summary>
    public static void DeliverPending()
    {
        if (Environment.CurrentManagedThreadId != mainThreadId) return;
        while (true)
        {
            (string, string, LogKind) next;
            lock (fromWorkers)
            {
                if (fromWorkers.Count == 0) return;
                next = fromWorkers.Dequeue();
            }
            Raise(next.Item1, next.Item2, next.Item3);
        }
    }

    public static void Info(string message) => Write(message, "", LogKind.Info);

    public static void Warning(string message) => Write(message, "", LogKind.Warning);

    public static void Error(string message) => Write(message, new StackTrace(1, false).ToString(), LogKind.Error);

    public static void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);

    /// <summary>An exception led by where it happened (the content file and object), when that is known.</summary>
    public static void Exception(Exception e, string? where)
    {
        if (where == null) Exception(e);
        else Write($"{where}: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);
    }

    /// <summary>Starts writing to <paramref name="path"/> (appending), closing any earlier file.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseQuietly();
            SafeFile.CreatePrivateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(SafeFile.CreatePrivate(path, FileMode.Append)) { AutoFlush = true };
            fileFailed = false;
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseQuietly();
    }

    /// <summary>True once a line could not be written to the log file (a full disk); the game goes on.</summary>
    internal static bool FileFailed => fileFailed;

    static void CloseQuietly()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The last buffered line is lost with the disk; closing must still succeed.
        }
        file = null;
    }

    /// <summary>Forgets counts and listeners; for hosts and tests starting afresh.</summary>
    public static void Reset()
    {
        MessageReceived = null;
        BindMainThread();
        lock (fromWorkers) fromWorkers.Clear();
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
            // Logging never throws: a full disk or a closed console must not turn one message into a crash,
            // and the callers are often catch blocks themselves.
            if (ToConsole)
            {
                try
                {
                    (kind == LogKind.Info ? Console.Out : Console.Error).WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                }
            }
            WriteFile(line, kind == LogKind.Exception ? stackTrace : "");
        }

        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            lock (fromWorkers) fromWorkers.Enqueue((message, stackTrace, kind));
            return;
        }
        DeliverPending();
        Raise(message, stackTrace, kind);
    }

    static void WriteFile(string line, string stackTrace)
    {
        if (file == null) return;
        try
        {
            file.WriteLine(line);
            if (stackTrace.Length > 0) file.WriteLine(stackTrace);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            if (fileFailed) return;
            fileFailed = true;
            try
            {
                Console.Error.WriteLine($"bumpfall: the log file cannot be written ({e.Message}); logging to the console only.");
            }
            catch (Exception c) when (c is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
            }
        }
    }

    static void Raise(string message, string stackTrace, LogKind kind)
    {
        // A listener that logs must not recurse forever.
        if (raising) return;
        raising = true;
        try
        {
            MessageReceived?.Invoke(message, stackTrace, kind);
        }
        catch (Exception e)
        {
            // A listener's fault is written down but not raised again: the caller of Log must go on.
            lock (gate) WriteFile($"{DateTime.Now:HH:mm:ss.fff} [exception] log listener failed: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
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
