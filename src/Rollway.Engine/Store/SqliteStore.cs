using Microsoft.Data.Sqlite;

namespace Rollway.Engine;

/// <summary>
/// The store on disk: one SQLite file. Values are mirrored in memory, so reads cost no I/O; every change is handed
/// at once to a writer thread of the store's own, which commits it (with those that queued meanwhile, in order, in
/// one transaction) within milliseconds, so the game's thread never waits for the disk. <see cref="Flush"/> waits
/// for the queue to drain; so do <see cref="Dispose"/> and the process's exit.
/// </summary>
public sealed class SqliteStore : MemoryStore, IDisposable
{
    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, delete, clear;
    readonly SqliteParameter upKey, upValue, delKey;
    readonly SqliteCommand begin, commit;

    enum Op : byte { Upsert, Delete, Clear }

    readonly object queueGate = new();
    List<(Op op, string key, object value)> queue = new(16), writing = new(16);
    bool busy, stopping;
    readonly Thread writer;

    public string FilePath { get; }

    SqliteStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO kv(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        upKey = upsert.Parameters.Add("$k", SqliteType.Text);
        upValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM kv WHERE key = $k";
        delKey = delete.Parameters.Add("$k", SqliteType.Text);
        clear = connection.CreateCommand();
        clear.CommandText = "DELETE FROM kv";
        // A store locked by someone else must not stall the game: give up on a write after a second.
        upsert.CommandTimeout = delete.CommandTimeout = clear.CommandTimeout = 1;
        begin = connection.CreateCommand();
        begin.CommandText = "BEGIN";
        commit = connection.CreateCommand();
        commit.CommandText = "COMMIT";
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM kv";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(1)) continue;
            object v = r.GetFieldType(1) == typeof(long) ? r.GetInt64(1)
                : r.GetFieldType(1) == typeof(double) ? r.GetDouble(1)
                : r.GetString(1);
            values[r.GetString(0)] = v;
        }
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "store writer" };
        writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    void OnProcessExit(object sender, EventArgs e) => Flush();

    /// <summary>Opens (or creates) the store file; throws when the file is not a readable store.</summary>
    public static SqliteStore Open(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=FULL");
            Exec(conn, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, value)");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
            }
            return new SqliteStore(path, conn);
        }
        catch
        {
            conn.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    /// <summary>
    /// Opens the store in a folder. A file that cannot be read is moved aside (never deleted) and a fresh one started;
    /// a folder that cannot be written leaves an in-memory store. Either way one warning says what happened.
    /// </summary>
    public static IStore OpenOrRecover(string folder, string fileName = "store.db")
    {
        string path = Path.Combine(folder, fileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data folder {folder} cannot be created ({e.Message}); playing on with values kept in memory only");
            return new MemoryStore();
        }
        try { return Open(path); }
        catch (Exception first) when (first is SqliteException or InvalidDataException or InvalidCastException or FormatException)
        {
            if (!File.Exists(path) || IsReadOnlyProblem(first))
            {
                Log.Warning($"store {path} cannot be written ({first.Message}); playing on with values kept in memory only");
                return new MemoryStore();
            }
            string aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddTHHmmss}";
            try
            {
                File.Move(path, aside);
                foreach (var ext in new[] { "-wal", "-shm" })
                    if (File.Exists(path + ext)) File.Move(path + ext, aside + ext);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"store {path} cannot be read ({first.Message}) nor moved aside ({e.Message}); playing on with values kept in memory only");
                return new MemoryStore();
            }
            Log.Warning($"store {path} could not be read ({first.Message}); moved it to {aside} and started with defaults");
            try { return Open(path); }
            catch (Exception e) when (e is SqliteException or InvalidDataException)
            {
                Log.Warning($"store {path} cannot be created ({e.Message}); playing on with values kept in memory only");
                return new MemoryStore();
            }
        }
    }

    static bool IsReadOnlyProblem(Exception e) =>
        e is SqliteException s && (s.SqliteErrorCode == 8 /* READONLY */ || s.SqliteErrorCode == 14 /* CANTOPEN */);

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    protected override void Written(string key, object value) => Enqueue(Op.Upsert, key, value);

    protected override void Removed(string key) => Enqueue(Op.Delete, key, null);

    protected override void Cleared() => Enqueue(Op.Clear, null, null);

    void Enqueue(Op op, string key, object value)
    {
        lock (queueGate)
        {
            if (stopping) return;
            queue.Add((op, key, value));
            Monitor.PulseAll(queueGate);
        }
    }

    /// <summary>Waits until every change made so far is committed (or has failed to be).</summary>
    public void Flush()
    {
        lock (queueGate)
            while ((queue.Count > 0 || busy) && writer.IsAlive) Monitor.Wait(queueGate, 100);
    }

    void WriteLoop()
    {
        while (true)
        {
            lock (queueGate)
            {
                busy = false;
                Monitor.PulseAll(queueGate);
                while (queue.Count == 0 && !stopping) Monitor.Wait(queueGate);
                if (queue.Count == 0) return;
                (queue, writing) = (writing, queue);
                busy = true;
            }
            WriteBatch(writing);
            writing.Clear();
        }
    }

    volatile bool writeFailed;

    /// <summary>True once a write has failed (a read-only file or folder, a full disk): later changes live in memory only.</summary>
    public bool WriteFailed => writeFailed;

    void WriteBatch(List<(Op op, string key, object value)> batch)
    {
        if (writeFailed) return;
        try
        {
            if (batch.Count > 1) begin.ExecuteNonQuery();
            foreach (var (op, key, value) in batch)
            {
                switch (op)
                {
                    case Op.Upsert:
                        upKey.Value = key;
                        upValue.Value = value;
                        upValue.SqliteType = value switch { long => SqliteType.Integer, double => SqliteType.Real, _ => SqliteType.Text };
                        upsert.ExecuteNonQuery();
                        break;
                    case Op.Delete:
                        delKey.Value = key;
                        delete.ExecuteNonQuery();
                        break;
                    case Op.Clear:
                        clear.ExecuteNonQuery();
                        break;
                }
            }
            if (batch.Count > 1) commit.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The values stay in memory for this session and the player keeps playing; what is on disk is left as it was
            // (a batch that failed half-way is rolled back as a whole by SQLite when its transaction is dropped).
            writeFailed = true;
            if (batch.Count > 1) try { Exec(connection, "ROLLBACK"); } catch (SqliteException) { }
            Log.Warning($"store {FilePath} cannot be written ({e.Message}); changes are kept in memory for this session");
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        lock (queueGate)
        {
            stopping = true;
            Monitor.PulseAll(queueGate);
        }
        writer.Join();
        upsert.Dispose(); delete.Dispose(); clear.Dispose(); begin.Dispose(); commit.Dispose();
        connection.Dispose();
    }
}
