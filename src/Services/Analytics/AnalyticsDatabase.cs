using System.Globalization;
using Bumpfall.Engine;
using Microsoft.Data.Sqlite;

namespace Bumpfall.Services;

/// <summary>
/// The local store behind the analytics and attribution stand-ins: analytics.db (SQLite) in the
/// data folder, created on first use. Callers only queue rows; one background writer puts them in
/// the database in batches, so a slow, locked or unwritable database never holds up a frame.
/// A locked database keeps its rows queued until it is free; an unwritable one is logged once and
/// its rows are skipped. Events older than <see cref="MaxAgeDays"/> days, or the oldest rows past
/// <see cref="MaxBytes"/>, are trimmed.
/// </summary>
public static class AnalyticsDatabase
{
    public const string FileName = "analytics.db";

    /// <summary>Rows waiting for the writer at most; past it new rows are dropped (and counted).</summary>
    public const int QueueLimit = 20000;

    const int BatchLimit = 500;
    const int TrimEveryRows = 2000;

    static readonly object gate = new();
    static readonly Queue<Row> queue = new();
    static readonly HashSet<string> ready = new();
    static Thread? writer;
    static string? folder;
    static long enqueued;
    static long finished;
    static long dropped;
    static bool writing;
    static volatile bool failureLogged;
    static bool dropLogged;
    static int rowsSinceTrim;
    static bool reopen;

    /// <summary>The largest size the database may reach before its oldest rows are trimmed (default 16 MB).</summary>
    public static long MaxBytes { get; set; } = 16L * 1024 * 1024;

    /// <summary>Rows older than this many days are trimmed (default 30).</summary>
    public static int MaxAgeDays { get; set; } = 30;

    /// <summary>How long the writer waits on a locked database before it tries again later, in milliseconds.</summary>
    public static int BusyTimeoutMilliseconds { get; set; } = 1000;

    /// <summary>Rows dropped because the queue was full.</summary>
    public static long DroppedRows => Interlocked.Read(ref dropped);

    /// <summary>The data folder; the host sets it. Null until then (nothing is written). Changing it first lets the writer finish the old folder's rows, for a few seconds at most.</summary>
    public static string? DataFolder
    {
        get => folder;
        set
        {
            Flush(TimeSpan.FromSeconds(5));
            lock (gate)
            {
                folder = value;
                reopen = true;
                failureLogged = false;
                dropLogged = false;
            }
        }
    }

    /// <summary>Back to the start: no data folder (after the old one's rows are written) and the default limits.</summary>
    public static void Reset()
    {
        DataFolder = null;
        lock (gate) rowsSinceTrim = 0;
        MaxBytes = 16L * 1024 * 1024;
        MaxAgeDays = 30;
        BusyTimeoutMilliseconds = 1000;
    }

    public static string? FilePath => folder == null ? null : Path.Combine(folder, FileName);

    public static void AddEvent(string source, string name, string parametersJson)
        => Enqueue(Table.Event, source, name, parametersJson);

    public static void SetUserProperty(string name, string value)
        => Enqueue(Table.UserProperty, name, value);

    public static void AddAttribution(string kind, string? token, double? revenue, string? currency, string? network, string? adUnit, string? placement)
    {
        if (revenue is double r && !double.IsFinite(r))
        {
            Log.Warning($"Attribution '{kind}': revenue {r.ToString(CultureInfo.InvariantCulture)} is not a number; stored without it.");
            revenue = null;
        }
        Enqueue(Table.Attribution, kind, token, revenue, currency, network, adUnit, placement);
    }

    /// <summary>Waits until every row queued so far is written (or skipped). False when the time ran out first.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            long target = enqueued;
            while (finished < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Rows queued and not yet written.</summary>
    public static long Pending
    {
        get { lock (gate) return enqueued - finished; }
    }

    enum Table { Event, UserProperty, Attribution }

    sealed record Row(string Path, string Time, Table Table, object?[] Values);

    static void Enqueue(Table table, params object?[] values)
    {
        lock (gate)
        {
            if (folder == null) return;
            if (queue.Count >= QueueLimit)
            {
                dropped++;
                if (!dropLogged) Log.Warning($"Analytics: {QueueLimit} rows wait for the database; newer rows are dropped until it catches up.");
                dropLogged = true;
                return;
            }
            queue.Enqueue(new Row(Path.Combine(folder, FileName), DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture), table, values));
            enqueued++;
            if (writer == null)
            {
                writer = new Thread(WriterLoop) { IsBackground = true, Name = "analytics writer" };
                writer.Start();
            }
            if (!writing) Monitor.PulseAll(gate);
        }
    }

    static void WriterLoop()
    {
        var batch = new List<Row>(BatchLimit);
        while (true)
        {
            lock (gate)
            {
                writing = false;
                while (queue.Count == 0) Monitor.Wait(gate);
                writing = true;
                if (reopen) ready.Clear();
                reopen = false;
                string path = queue.Peek().Path;
                // One batch is one file's rows in queue order.
                while (batch.Count < BatchLimit && queue.Count > 0 && queue.Peek().Path == path) batch.Add(queue.Dequeue());
            }
            bool keep = WriteBatch(batch);
            lock (gate)
            {
                if (keep)
                {
                    // Locked: put the rows back in front and try again shortly.
                    var rest = queue.ToArray();
                    queue.Clear();
                    foreach (var r in batch) queue.Enqueue(r);
                    foreach (var r in rest) queue.Enqueue(r);
                }
                else
                {
                    finished += batch.Count;
                    Monitor.PulseAll(gate);
                }
            }
            batch.Clear();
            if (keep) Thread.Sleep(50);
        }
    }

    /// <summary>
    /// SQLite would make the file with the umask's mode, and its journals copy the file's mode: made
    /// here first (an empty file is an empty database), it is the owner's alone.
    /// </summary>
    static void CreatePrivateFile(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path)) return;
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = SafeFile.PrivateFile });
        }
        catch (IOException)
        {
            // made meanwhile, or not makeable: opening it says which
        }
    }

    /// <summary>Writes one batch in a transaction; true when the database was busy and the rows should wait.</summary>
    static bool WriteBatch(List<Row> batch)
    {
        string path = batch[0].Path;
        try
        {
            SafeFile.CreatePrivateFolder(Path.GetDirectoryName(path)!);
            CreatePrivateFile(path);
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            Pragma(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture)}");
            if (!ready.Contains(path))
            {
                CreateSchema(connection);
                Trim(connection);
                ready.Add(path);
            }
            using (var transaction = connection.BeginTransaction())
            {
                foreach (var row in batch) Insert(connection, transaction, row);
                transaction.Commit();
            }
            rowsSinceTrim += batch.Count;
            if (rowsSinceTrim >= TrimEveryRows)
            {
                rowsSinceTrim = 0;
                Trim(connection);
            }
            else
            {
                TrimToSize(connection);
            }
            return false;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6) // SQLITE_BUSY, SQLITE_LOCKED
        {
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The game goes on without its local analytics; say so once, not every batch.
            if (!failureLogged) Log.Warning($"Analytics database '{System.IO.Path.GetFileName(path)}' in the data folder cannot be written ({e.Message}); rows are skipped.");
            failureLogged = true;
            return false;
        }
    }

    static void CreateSchema(SqliteConnection connection)
    {
        Pragma(connection,
            "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, time TEXT NOT NULL, source TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL);" +
            "CREATE TABLE IF NOT EXISTS user_properties (id INTEGER PRIMARY KEY, time TEXT NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL);" +
            "CREATE TABLE IF NOT EXISTS attribution (id INTEGER PRIMARY KEY, time TEXT NOT NULL, kind TEXT NOT NULL, token TEXT, revenue REAL, currency TEXT, network TEXT, ad_unit TEXT, placement TEXT);");
    }

    static readonly string[] tableNames = ["events", "user_properties", "attribution"];

    /// <summary>Drops rows past their age, then trims to size.</summary>
    static void Trim(SqliteConnection connection)
    {
        string cutoff = DateTime.UtcNow.AddDays(-MaxAgeDays).ToString("O", CultureInfo.InvariantCulture);
        foreach (var table in tableNames)
        {
            using var old = connection.CreateCommand();
            old.CommandText = $"DELETE FROM {table} WHERE time < $cut";
            old.Parameters.AddWithValue("$cut", cutoff);
            old.ExecuteNonQuery();
        }
        TrimToSize(connection);
    }

    /// <summary>Drops the oldest quarter of each table while the live pages exceed the size limit.</summary>
    static void TrimToSize(SqliteConnection connection)
    {
        for (int round = 0; round < 8 && LiveBytes(connection) > MaxBytes; round++)
        {
            foreach (var table in tableNames)
            {
                Pragma(connection, $"DELETE FROM {table} WHERE id <= (SELECT MIN(id) + (MAX(id) - MIN(id)) / 4 FROM {table})");
            }
        }
    }

    static long LiveBytes(SqliteConnection connection)
    {
        long Scalar(string sql)
        {
            using var c = connection.CreateCommand();
            c.CommandText = sql;
            return Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        return (Scalar("PRAGMA page_count") - Scalar("PRAGMA freelist_count")) * Scalar("PRAGMA page_size");
    }

    static void Pragma(SqliteConnection connection, string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    static void Insert(SqliteConnection connection, SqliteTransaction transaction, Row row)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        (string sql, string[] names) = row.Table switch
        {
            Table.Event => ("INSERT INTO events (time, source, name, params) VALUES ($t, $a, $b, $c)", new[] { "$a", "$b", "$c" }),
            Table.UserProperty => ("INSERT INTO user_properties (time, name, value) VALUES ($t, $a, $b)", new[] { "$a", "$b" }),
            _ => ("INSERT INTO attribution (time, kind, token, revenue, currency, network, ad_unit, placement) VALUES ($t, $a, $b, $c, $d, $e, $f, $g)",
                new[] { "$a", "$b", "$c", "$d", "$e", "$f", "$g" }),
        };
        command.CommandText = sql;
        command.Parameters.AddWithValue("$t", row.Time);
        for (int i = 0; i < names.Length; i++) command.Parameters.AddWithValue(names[i], row.Values[i] ?? DBNull.Value);
        command.ExecuteNonQuery();
    }
}
