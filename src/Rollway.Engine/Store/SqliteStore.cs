using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Rollway.Engine;

/// <summary>
/// The store on disk: one SQLite file, values mirrored in memory so that reads cost no I/O. The changes of a frame
/// are handed, as one transaction, to a writer thread before the frame is drawn, and the frame is shown once they
/// are written: a killed process loses nothing the player has seen. The writer commits in WAL mode without a sync
/// per commit (the system holds what was written, which is all a killed process needs); the syncs of checkpoints
/// happen on the writer thread, never on the frame's. A disk that refuses writes keeps the changes in memory, and
/// they are written once it takes writes again.
/// </summary>
public sealed class SqliteStore : MemoryStore, IStore, IDisposable
{
    /// <summary>Longest a frame waits for its changes to be written before it is drawn anyway.</summary>
    public static readonly TimeSpan FrameWaitLimit = TimeSpan.FromMilliseconds(100);

    /// <summary>How often a store whose disk refuses writes tries again.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(2);

    /// <summary>Changes not yet written, newest value per key; a clear first when <see cref="Clear"/> is set.</summary>
    sealed class Batch
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public bool Clear;
        public bool Empty => !Clear && Values.Count == 0;

        /// <summary>Lays <paramref name="newer"/> over this batch.</summary>
        public void Take(Batch newer)
        {
            if (newer.Clear) { Values.Clear(); Clear = true; }
            foreach (var (k, v) in newer.Values) Values[k] = v;
        }

        /// <summary>Empty again, its table kept for the next frame's changes.</summary>
        public Batch Reset()
        {
            Values.Clear();
            Clear = false;
            return this;
        }
    }

    static readonly object Deleted = new();

    readonly object gate = new();
    Batch frame = new();        // this frame's changes (frame thread only)
    Batch? queued;              // handed to the writer, not yet written (under gate)
    Batch? spare;               // written, empty, waiting to be the next frame's (under gate)
    long handed, done;          // frames handed to the writer, and the last one it finished with (under gate)
    bool failing, stopping, told;
    readonly Thread? writer;
    readonly bool writeBack;
    SqliteConnection? connection;
    Statements? statements;

    public string FilePath { get; }

    SqliteStore(string path, SqliteConnection? connection, Dictionary<string, object> loaded, bool writeBack)
    {
        FilePath = path;
        this.connection = connection;
        this.writeBack = writeBack;
        foreach (var (k, v) in loaded) values[k] = v;
        if (connection == null) { failing = true; told = true; }
        if (writeBack)
        {
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
            writer.Start();
        }
    }

    /// <summary>Opens (or creates) the store file; throws when the file is not a readable store.</summary>
    public static SqliteStore Open(string path)
    {
        var conn = Connect(path);
        return new SqliteStore(path, conn, ReadAll(conn), writeBack: true);
    }

    static SqliteConnection Connect(string path)
    {
        // A store locked by someone else must not stall the game: give up on a statement after a second.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 1 }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            // In WAL mode a commit needs no sync to survive the process being killed; checkpoints still sync.
            Exec(conn, "PRAGMA synchronous=NORMAL");
            // Small checkpoints, and the log cut back after them, so the file beside the store stays small.
            Exec(conn, "PRAGMA wal_autocheckpoint=64");
            Exec(conn, "PRAGMA journal_size_limit=131072");
            Exec(conn, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, value)");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
            }
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>Every stored value of a type the store knows; others (a blob, a null) read as absent.</summary>
    static Dictionary<string, object> ReadAll(SqliteConnection conn)
    {
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        using var read = conn.CreateCommand();
        read.CommandText = "SELECT key, typeof(value), value FROM kv";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            object? v = r.GetString(1) switch
            {
                "integer" => r.GetInt64(2),
                "real" => r.GetDouble(2),
                "text" => r.GetString(2),
                _ => null,
            };
            if (v != null) loaded[r.GetString(0)] = v;
        }
        return loaded;
    }

    /// <summary>
    /// Opens the store in a folder. A file SQLite finds damaged (or not a database at all) is moved aside, never
    /// deleted, and a fresh one started. Any other failure (a full disk, a read-only folder, an I/O error) leaves the
    /// file as it is: the game plays on from memory, with the file's values when they can still be read, and writes
    /// the changes once the disk takes writes again. Either way one warning says what happened.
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
        // What a failed first start leaves behind (an empty or half-made file) holds nothing to keep.
        bool existed = File.Exists(path) && new FileInfo(path).Length > 0;
        try { return Open(path); }
        catch (Exception first) when (first is SqliteException or InvalidDataException)
        {
            if (!existed) return FromMemory(path, first, existed);
            if (!IsDamage(first)) return FromMemory(path, first, existed);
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
                return FromMemory(path, e, existed: false);
            }
        }
    }

    /// <summary>True when SQLite says the file is damaged or not a database: the only case the file is moved aside.</summary>
    public static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException s && (s.SqliteErrorCode == 11 /* CORRUPT */ || s.SqliteErrorCode == 26 /* NOTADB */);

    /// <summary>
    /// The store when the file cannot be opened for writing: its values read if they can be, changes kept in memory and
    /// written once the file opens again. A file that exists but cannot be read is never written over.
    /// </summary>
    static IStore FromMemory(string path, Exception why, bool existed)
    {
        if (!existed)
        {
            Log.Warning($"store {path} cannot be created ({why.Message}); playing on from memory, and the values are written once the disk takes writes");
            return new SqliteStore(path, null, new Dictionary<string, object>(), writeBack: true);
        }
        var loaded = TryReadOnly(path);
        if (loaded == null)
        {
            Log.Warning($"store {path} cannot be opened ({why.Message}); it is left as it is, and this session plays with values kept in memory only");
            return new MemoryStore();
        }
        Log.Warning($"store {path} cannot be written ({why.Message}); it is left as it is, the game plays on from memory, and the changes are written once the disk takes writes");
        return new SqliteStore(path, null, loaded, writeBack: true);
    }

    /// <summary>The values of a store file read without writing anything next to it; null when that fails too.</summary>
    static Dictionary<string, object>? TryReadOnly(string path)
    {
        // With no log of unfinished writes beside it, the file alone holds every value and can be read as it lies.
        bool walPending = File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0;
        foreach (var cs in new[]
        {
            new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString(),
            walPending ? null : $"Data Source=file:{Uri.EscapeDataString(Path.GetFullPath(path)).Replace("%2F", "/")}?immutable=1;Mode=ReadOnly;Pooling=False;Default Timeout=1",
        })
        {
            if (cs == null) continue;
            try
            {
                using var conn = new SqliteConnection(cs);
                conn.Open();
                return ReadAll(conn);
            }
            catch (SqliteException) { }
        }
        return null;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- the frame thread's side ----------------------------------------------------------------

    protected override void Written(string key, object value) => frame.Values[key] = value;

    protected override void Removed(string key) => frame.Values[key] = Deleted;

    protected override void Cleared()
    {
        frame.Values.Clear();
        frame.Clear = true;
    }

    /// <summary>True while writes fail (a read-only or locked file, a full disk): changes wait in memory.</summary>
    public bool WriteFailed { get { lock (gate) return failing; } }

    /// <summary>Hands this frame's changes to the writer as one transaction.</summary>
    public void Commit()
    {
        if (frame.Empty || !writeBack) return;
        Batch? next;
        lock (gate)
        {
            if (queued == null) { queued = frame; next = spare; spare = null; }
            else { queued.Take(frame); next = frame.Reset(); }
            handed++;
            Monitor.PulseAll(gate);
        }
        // A batch the writer has finished with takes the next frame's changes: a frame that changes a value
        // (a diamond taken) makes no new table.
        frame = next ?? new Batch();
    }

    /// <summary>Waits until what was handed over is written (not synced), up to <see cref="FrameWaitLimit"/>; not while the disk refuses writes.</summary>
    public void AwaitWritten() => AwaitWritten(FrameWaitLimit);

    /// <summary>Hands over this frame's changes and waits up to <paramref name="limit"/> for them to be written or refused.</summary>
    public bool Flush(TimeSpan limit)
    {
        Commit();
        AwaitWritten(limit);
        lock (gate) return done >= handed;
    }

    void AwaitWritten(TimeSpan limit)
    {
        lock (gate)
        {
            if (done >= handed || failing) return;
            var until = DateTime.UtcNow + limit;
            while (done < handed && !failing)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return;
            }
        }
    }

    // ---- the writer thread ------------------------------------------------------------------------

    void WriterLoop()
    {
        while (true)
        {
            Batch batch;
            long seq;
            lock (gate)
            {
                while (queued == null && !stopping) Monitor.Wait(gate);
                if (queued == null) return;
                // A disk that refused the last write is tried again after a pause; what comes meanwhile joins the batch.
                var retryAt = DateTime.UtcNow + RetryEvery;
                while (failing && !stopping && DateTime.UtcNow < retryAt) Monitor.Wait(gate, retryAt - DateTime.UtcNow);
                batch = queued;
                queued = null;
                seq = handed;
            }
            string? problem = TryWrite(batch);
            lock (gate)
            {
                if (problem != null)
                {
                    // Nothing is dropped: the batch goes back under whatever came since.
                    if (queued != null) batch.Take(queued);
                    queued = batch;
                    if (!failing && !told)
                        Log.Warning($"store {FilePath} cannot be written ({problem}); changes are kept in memory and written once the disk takes writes again");
                    failing = told = true;
                    if (stopping) { done = seq; Monitor.PulseAll(gate); return; }
                }
                else
                {
                    if (failing) Log.Info($"store {FilePath} is written again");
                    failing = false;
                    spare = batch.Reset();
                }
                done = Math.Max(done, problem == null ? seq : done);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Writes a batch in one transaction; the reason when it cannot.</summary>
    string? TryWrite(Batch batch)
    {
        try
        {
            var conn = connection ??= Connect(FilePath);
            var st = statements ??= new Statements(conn);
            st.Begin();
            try
            {
                if (batch.Clear) st.ClearAll();
                foreach (var (k, v) in batch.Values)
                {
                    if (ReferenceEquals(v, Deleted)) st.Delete(k);
                    else st.Upsert(k, v);
                }
                st.Commit();
            }
            catch
            {
                st.RollBack();
                throw;
            }
            return null;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the writer lives on: the batch is kept and tried again on a fresh connection.
            CloseConnection();
            return e.Message;
        }
    }

    void CloseConnection()
    {
        try { statements?.Dispose(); }
        catch (Exception) { }
        try { connection?.Dispose(); }
        catch (Exception) { }
        statements = null;
        connection = null;
    }

    /// <summary>
    /// The writer's statements, compiled once for a connection and run on SQLite's own handle with new values each
    /// time: a write makes no command, reader, transaction object or UTF-8 copy of its key, so that the writer thread
    /// allocates nothing for a frame's changes (a diamond taken writes one value).
    /// </summary>
    sealed class Statements : IDisposable
    {
        const int Done = 101, Row = 100; // SQLITE_DONE, SQLITE_ROW

        readonly sqlite3 db;
        readonly sqlite3_stmt begin, commit, rollBack, upsert, delete, clearAll;

        public Statements(SqliteConnection conn)
        {
            db = conn.Handle ?? throw new InvalidOperationException("the store's connection is not open");
            // As the connection's own commands do: a file locked by someone else is waited for up to a second.
            raw.sqlite3_busy_timeout(db, 1000);
            begin = Prepare("BEGIN");
            commit = Prepare("COMMIT");
            rollBack = Prepare("ROLLBACK");
            upsert = Prepare("INSERT INTO kv(key, value) VALUES (?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
            delete = Prepare("DELETE FROM kv WHERE key = ?1");
            clearAll = Prepare("DELETE FROM kv");
        }

        sqlite3_stmt Prepare(string sql)
        {
            int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
            if (rc != 0)
            {
                stmt?.Dispose();
                throw Failure(rc);
            }
            return stmt;
        }

        SqliteException Failure(int rc) => new(raw.sqlite3_errmsg(db).utf8_to_string() ?? $"SQLite error {rc}", rc);

        void Run(sqlite3_stmt stmt)
        {
            int rc = raw.sqlite3_step(stmt);
            // The message is read before the reset, which may replace it.
            var failure = rc is Done or Row ? null : Failure(rc);
            raw.sqlite3_reset(stmt);
            if (failure != null) throw failure;
        }

        public void Begin() => Run(begin);

        public void Commit() => Run(commit);

        /// <summary>Ends a transaction a failed statement left open (SQLite may already have ended it).</summary>
        public void RollBack()
        {
            if (raw.sqlite3_get_autocommit(db) != 0) return;
            raw.sqlite3_step(rollBack);
            raw.sqlite3_reset(rollBack);
        }

        public void ClearAll() => Run(clearAll);

        public void Upsert(string key, object value)
        {
            raw.sqlite3_bind_text16(upsert, 1, key.AsSpan());
            switch (value)
            {
                case long l: raw.sqlite3_bind_int64(upsert, 2, l); break;
                case double d: raw.sqlite3_bind_double(upsert, 2, d); break;
                default: raw.sqlite3_bind_text16(upsert, 2, (value as string ?? value.ToString() ?? "").AsSpan()); break;
            }
            Run(upsert);
        }

        public void Delete(string key)
        {
            raw.sqlite3_bind_text16(delete, 1, key.AsSpan());
            Run(delete);
        }

        public void Dispose()
        {
            foreach (var stmt in new[] { begin, commit, rollBack, upsert, delete, clearAll }) stmt.Dispose();
        }
    }

    /// <summary>Writes what is left (one last try when the disk refuses), then closes the file, which folds its write-ahead log back in.</summary>
    public void Dispose()
    {
        if (writer == null || stopping) return;
        Commit();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer.Join(TimeSpan.FromSeconds(10));
        CloseConnection();
    }
}
