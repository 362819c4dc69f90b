/*
 * The constructor creates the tables, and after that each public operation opens its own pooled
 * connection, so calls share no connection or transaction. StoreBatch writes the batch row, the
 * sessions and the events in one transaction, with the batch row deciding whether the rest is
 * written at all. Summary reads the same tables back and joins the per-type counts to their
 * sessions in memory. Dispose ends the store's use, since it closes the held connection and clears
 * the pools.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Kestrel.Server;

/// <summary>
/// Analytics kept in SQLite: issued tokens, received batches (keyed by batch id, so a batch sent
/// again is stored once), their events, and the sessions they belong to.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    private readonly string _connectionString;
    /// <summary>
    /// Runs the schema setup and then just stays open until Dispose. SQLite checkpoints and removes
    /// the WAL file when the last connection closes, so holding one open avoids that between calls.
    /// </summary>
    private readonly SqliteConnection _keepAlive;

    public AnalyticsStore(string path)
    {
        // The full path is taken first so that a bare file name still has a directory. Creating a
        // directory that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        _keepAlive = Open();
        // Runs at each start, so each statement must tolerate an existing database. IF NOT EXISTS
        // leaves an existing table as it is: a column added here does not reach databases already
        // created. WAL lets readers go on while a batch is being written.
        Execute(_keepAlive, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS tokens (token TEXT PRIMARY KEY, pool TEXT NOT NULL, issued_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS batches (batch_id TEXT PRIMARY KEY, application_id TEXT NOT NULL, received_at TEXT NOT NULL, event_count INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (session_id TEXT PRIMARY KEY, endpoint_id TEXT NOT NULL, platform TEXT, model TEXT, app_version TEXT, start_timestamp TEXT, duration_ms INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, batch_id TEXT NOT NULL REFERENCES batches(batch_id), endpoint_id TEXT NOT NULL, session_id TEXT NOT NULL, name TEXT NOT NULL, event_type TEXT NOT NULL, timestamp TEXT, attributes TEXT NOT NULL, metrics TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS events_session ON events(session_id);
            """);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // The timeout belongs to the connection, not the database file, so it is set on each open.
        // A call that meets a lock waits up to 5000 ms before it fails.
        Execute(c, "PRAGMA busy_timeout = 5000;");
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public string IssueToken(string pool)
    {
        // 32 random bytes become 64 lowercase hex digits, which is the form stored and later
        // compared.
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO tokens (token, pool, issued_at) VALUES ($t, $p, $at)";
        cmd.Parameters.AddWithValue("$t", token);
        cmd.Parameters.AddWithValue("$p", pool);
        cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("o"));
        cmd.ExecuteNonQuery();
        return token;
    }

    public bool IsValidToken(string token)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM tokens WHERE token = $t";
        cmd.Parameters.AddWithValue("$t", token);
        // ExecuteScalar gives null when no row matches, so an unknown token yields false. The
        // match is exact, including letter case.
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>Stores a batch once. False when a batch with this id was stored before (nothing changes).</summary>
    public bool StoreBatch(EventsBatch batch)
    {
        using var c = Open();
        // If anything below throws, disposing the uncommitted transaction rolls it back. The batch
        // id is then not recorded, and the same batch can be sent again in full.
        using var tx = c.BeginTransaction();
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            // Goes first because it claims the id and the event rows refer to it. For an id
            // already present, OR IGNORE inserts nothing and the affected row count is 0, which is
            // how a repeat is recognised without a separate query.
            cmd.CommandText = "INSERT OR IGNORE INTO batches (batch_id, application_id, received_at, event_count) VALUES ($b, $a, $at, $n)";
            cmd.Parameters.AddWithValue("$b", batch.BatchId);
            cmd.Parameters.AddWithValue("$a", batch.ApplicationId);
            cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("o"));
            // The total over all endpoints: two endpoints with 3 and 1 events store 4.
            cmd.Parameters.AddWithValue("$n", batch.Endpoints.Sum(e => e.Events.Count));
            if (cmd.ExecuteNonQuery() == 0)
            {
                tx.Rollback();
                return false;
            }
        }
        foreach (var endpoint in batch.Endpoints)
        {
            foreach (var e in endpoint.Events)
            {
                using (var s = c.CreateCommand())
                {
                    s.Transaction = tx;
                    // The first event of a session creates its row; later ones can only raise the
                    // duration. Durations of 4000, 1500 and 9000 leave 4000, 4000 and then 9000,
                    // so events arriving out of order cannot shorten a session. The other columns
                    // keep the values of the first insert, even when those were null.
                    s.CommandText = """
                        INSERT INTO sessions (session_id, endpoint_id, platform, model, app_version, start_timestamp, duration_ms)
                        VALUES ($s, $e, $p, $m, $v, $st, $d)
                        ON CONFLICT(session_id) DO UPDATE SET duration_ms = MAX(duration_ms, excluded.duration_ms)
                        """;
                    s.Parameters.AddWithValue("$s", e.SessionId);
                    s.Parameters.AddWithValue("$e", endpoint.EndpointId);
                    // A parameter whose value is a plain null is rejected by the provider, so
                    // absent optional fields are passed as DBNull.
                    s.Parameters.AddWithValue("$p", (object?)endpoint.Platform ?? DBNull.Value);
                    s.Parameters.AddWithValue("$m", (object?)endpoint.Model ?? DBNull.Value);
                    s.Parameters.AddWithValue("$v", (object?)endpoint.AppVersion ?? DBNull.Value);
                    s.Parameters.AddWithValue("$st", (object?)e.SessionStart ?? DBNull.Value);
                    s.Parameters.AddWithValue("$d", e.SessionDurationMs);
                    s.ExecuteNonQuery();
                }
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = """
                    INSERT INTO events (batch_id, endpoint_id, session_id, name, event_type, timestamp, attributes, metrics)
                    VALUES ($b, $e, $s, $n, $t, $ts, $a, $m)
                    """;
                cmd.Parameters.AddWithValue("$b", batch.BatchId);
                cmd.Parameters.AddWithValue("$e", endpoint.EndpointId);
                cmd.Parameters.AddWithValue("$s", e.SessionId);
                cmd.Parameters.AddWithValue("$n", e.Name);
                cmd.Parameters.AddWithValue("$t", e.EventType);
                cmd.Parameters.AddWithValue("$ts", (object?)e.Timestamp ?? DBNull.Value);
                cmd.Parameters.AddWithValue("$a", e.AttributesJson);
                cmd.Parameters.AddWithValue("$m", e.MetricsJson);
                cmd.ExecuteNonQuery();
            }
        }
        tx.Commit();
        return true;
    }

    public AnalyticsSummary Summary()
    {
        using var c = Open();
        var sessions = new List<SessionSummary>();
        using (var cmd = c.CreateCommand())
        {
            // A null start timestamp sorts first. The column is text, so the order is that of the
            // strings as the client sent them.
            cmd.CommandText = """
                SELECT s.session_id, s.endpoint_id, s.platform, s.model, s.app_version, s.start_timestamp, s.duration_ms,
                       (SELECT COUNT(*) FROM events e WHERE e.session_id = s.session_id)
                FROM sessions s ORDER BY s.start_timestamp
                """;
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                // The dictionary starts empty and is filled by the next query.
                sessions.Add(new SessionSummary(r.GetString(0), r.GetString(1), Str(r, 2), Str(r, 3), Str(r, 4), Str(r, 5),
                    r.GetInt64(6), r.GetInt64(7), new Dictionary<string, long>()));
            }
        }
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT session_id, event_type, COUNT(*) FROM events GROUP BY session_id, event_type ORDER BY event_type";
            using var r = cmd.ExecuteReader();
            // Session ids are the table's primary key, so no key repeats here. The map holds the
            // same record objects as the list, so counts written through it appear in the result.
            var bySession = sessions.ToDictionary(s => s.SessionId);
            while (r.Read())
            {
                // The queries do not share a transaction, so a batch stored between them can bring
                // a session that the list lacks; its counts are passed over.
                if (bySession.TryGetValue(r.GetString(0), out var s)) s.EventTypes[r.GetString(1)] = r.GetInt64(2);
            }
        }
        long batches = Scalar(c, "SELECT COUNT(*) FROM batches");
        long events = Scalar(c, "SELECT COUNT(*) FROM events");
        return new AnalyticsSummary(batches, events, sessions);
    }

    /// <summary>
    /// GetString throws on a NULL column, hence the test first.
    /// </summary>
    private static string? Str(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    private static long Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // COUNT(*) always returns one row, and SQLite integers arrive boxed as long, so unboxing
        // straight to int would fail.
        return (long)cmd.ExecuteScalar()!;
    }

    public void Dispose()
    {
        _keepAlive.Dispose();
        // With pooling on, disposing a connection only returns it to the pool; clearing closes the
        // idle ones and lets go of the file. It acts on the pools of the whole process, not just
        // this store's.
        SqliteConnection.ClearAllPools();
    }
}

public sealed record AnalyticsSummary(long Batches, long Events, IReadOnlyList<SessionSummary> Sessions);

/// <summary>
/// InstallId is filled from the session's endpoint_id column. EventTypes maps an event type to its
/// number of events in the session.
/// </summary>
public sealed record SessionSummary(string SessionId, string InstallId, string? Platform, string? Model, string? AppVersion,
    string? StartTimestamp, long DurationMs, long Events, Dictionary<string, long> EventTypes);
