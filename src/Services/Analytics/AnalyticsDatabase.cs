using Bumpfall.Engine;
using Microsoft.Data.Sqlite;

namespace Bumpfall.Services;

/// <summary>
/// The local store behind the analytics and attribution stand-ins: analytics.db (SQLite) in the
/// data folder, created on first use. A locked or unwritable database is logged and skipped.
/// </summary>
public static class AnalyticsDatabase
{
    public const string FileName = "analytics.db";

    static string? folder;
    static bool schemaReady;
    static bool failureLogged;

    /// <summary>The data folder; the host sets it. Null until then (nothing is written).</summary>
    public static string? DataFolder
    {
        get => folder;
        set
        {
            folder = value;
            schemaReady = false;
            failureLogged = false;
        }
    }

    public static string? FilePath => folder == null ? null : Path.Combine(folder, FileName);

    public static void AddEvent(string source, string name, string parametersJson)
        => Execute("INSERT INTO events (time, source, name, params) VALUES ($t, $s, $n, $p)",
            ("$s", source), ("$n", name), ("$p", parametersJson));

    public static void SetUserProperty(string name, string value)
        => Execute("INSERT INTO user_properties (time, name, value) VALUES ($t, $n, $v)", ("$n", name), ("$v", value));

    public static void AddAttribution(string kind, string? token, double? revenue, string? currency, string? network, string? adUnit, string? placement)
        => Execute("INSERT INTO attribution (time, kind, token, revenue, currency, network, ad_unit, placement) VALUES ($t, $k, $tok, $r, $c, $net, $u, $pl)",
            ("$k", kind), ("$tok", token), ("$r", revenue), ("$c", currency), ("$net", network), ("$u", adUnit), ("$pl", placement));

    static void Execute(string sql, params (string Name, object? Value)[] args)
    {
        string? path = FilePath;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(folder!);
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, DefaultTimeout = 1, Pooling = false }.ToString());
            connection.Open();
            if (!schemaReady)
            {
                using var create = connection.CreateCommand();
                create.CommandText =
                    "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, time TEXT NOT NULL, source TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL);" +
                    "CREATE TABLE IF NOT EXISTS user_properties (id INTEGER PRIMARY KEY, time TEXT NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL);" +
                    "CREATE TABLE IF NOT EXISTS attribution (id INTEGER PRIMARY KEY, time TEXT NOT NULL, kind TEXT NOT NULL, token TEXT, revenue REAL, currency TEXT, network TEXT, ad_unit TEXT, placement TEXT);";
                create.ExecuteNonQuery();
                schemaReady = true;
            }
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$t", DateTime.UtcNow.ToString("O"));
            foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            command.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The game goes on without its local analytics; say so once, not every event.
            if (!failureLogged) Log.Warning($"Analytics database '{path}' cannot be written ({e.Message}); rows are skipped.");
            failureLogged = true;
        }
    }
}
