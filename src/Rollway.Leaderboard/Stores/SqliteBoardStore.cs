/*
 * Keeps the best score per name in a local SQLite database and tells callers when the top entries
 * may have changed. Open takes a lock file, prepares the schema through the writer connection,
 * then adds a read-only connection. A submitted entry goes through the write queue to Commit,
 * which upserts the batch in one transaction and returns the in-memory top version, raised if the
 * top may have changed. Reads share the second connection under readGate. Disposal drains the
 * queue first and gives up the lock file last.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rollway.Leaderboard.Stores;

/// <summary>
/// The table in one SQLite file, for one service instance (the file is locked against a second one). Writes queue for
/// one writer connection, which commits whatever has gathered in one transaction (<see cref="WriteQueue"/>); reads go
/// through a second connection and never wait for the writer (the file is in WAL mode).
/// </summary>
internal sealed class SqliteBoardStore : IBoardStore
{
    /// <summary>
    /// Must stay in step with the scores_rank index, which lets SQLite stop after the limit without
    /// sorting, and with TopTable.RanksAbove, which Commit uses to judge the same order in memory.
    /// </summary>
    internal const string TopSql = "SELECT name, score, seconds, text, date FROM scores ORDER BY score DESC, date ASC, name ASC LIMIT $limit";

    /// <summary>
    /// The final WHERE makes a score that is no better change zero rows, and Commit relies on that
    /// count: with 50 stored, 40 or 50 gives 0 and 51 gives 1.
    /// </summary>
    const string UpsertSql =
        "INSERT INTO scores(name, score, seconds, text, date) VALUES ($name, $score, $seconds, $text, $date) " +
        "ON CONFLICT(name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, " +
        "text = excluded.text, date = excluded.date WHERE excluded.score > scores.score";

    readonly SqliteConnection writer, reader;
    readonly SqliteCommand upsert;
    readonly FileStream instanceLock;
    readonly WriteQueue writes;
    readonly object readGate = new();
    /// <summary>
    /// Lives in memory and starts at 0 with each store, so a version means nothing across restarts.
    /// </summary>
    long topVersion;

    SqliteBoardStore(string path, int topSize, FileStream instanceLock, SqliteConnection writer, SqliteConnection reader)
    {
        FilePath = path;
        TopSize = topSize;
        this.instanceLock = instanceLock;
        this.writer = writer;
        this.reader = reader;
        upsert = writer.CreateCommand();
        upsert.CommandText = UpsertSql;
        // The order matters: Commit fills these parameters by index, 0 for the name to 4 for the
        // date.
        foreach (var (name, type) in new[] { ("$name", SqliteType.Text), ("$score", SqliteType.Integer), ("$seconds", SqliteType.Integer), ("$text", SqliteType.Text), ("$date", SqliteType.Text) })
            upsert.Parameters.Add(name, type);
        writes = new WriteQueue(batch => Task.FromResult(Commit(batch)));
    }

    public string FilePath { get; }
    public int TopSize { get; }
    public string Description => $"SQLite file {FilePath}";

    /// <summary>
    /// Opens (or creates) the board file at <paramref name="path"/>. Throws <see cref="IOException"/> when another
    /// instance holds it, and <see cref="SqliteException"/> when it is no board.
    /// </summary>
    public static SqliteBoardStore Open(string path, int topSize)
    {
        FileStream? held = null;
        SqliteConnection? w = null, r = null;
        try
        {
            // Taken before the database is touched, so a second instance fails here without
            // changing the file.
            held = HoldInstanceLock(path + ".lock");
            w = Connect(path, SqliteOpenMode.ReadWriteCreate);
            Exec(w, "PRAGMA journal_mode=WAL");
            // In WAL mode this syncs the log at each commit, so a write reported as committed
            // survives a power loss.
            Exec(w, "PRAGMA synchronous=FULL");
            Exec(w, "CREATE TABLE IF NOT EXISTS scores (name TEXT PRIMARY KEY NOT NULL, score INTEGER NOT NULL, " +
                    "seconds INTEGER NOT NULL, text TEXT NOT NULL, date TEXT NOT NULL)");
            Exec(w, "CREATE INDEX IF NOT EXISTS scores_rank ON scores(score DESC, date ASC, name ASC)");
            // Opened last because a read-only connection can create neither the file nor the
            // tables.
            r = Connect(path, SqliteOpenMode.ReadOnly);
            return new SqliteBoardStore(path, topSize, held, w, r);
        }
        catch
        {
            r?.Dispose();
            w?.Dispose();
            held?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The open handle is the lock: FileShare.None refuses a second open until the stream is
    /// disposed, so a lock file left on disk by an ended process blocks nobody. A missing file or
    /// directory keeps its own exception.
    /// </summary>
    static FileStream HoldInstanceLock(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new IOException("another service instance uses this file (SQLite serves one instance; use PostgreSQL for several)", e);
        }
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 30,
        }.ToString());
        c.Open();
        Exec(c, "PRAGMA busy_timeout=5000");
        return c;
    }

    public Task<long> SubmitAsync(BoardEntry entry) => writes.SubmitAsync(entry);

    /// <summary>
    /// Writes the batch in order, so a name that occurs twice ends with its better score. With a
    /// top of 3 holding 90, 80 and 70, the cutoff is 70: a new 60 leaves the version alone, a new
    /// 75 moves it on. With fewer than 3 entries the cutoff is null and any changed row counts.
    /// </summary>
    long Commit(IReadOnlyList<BoardEntry> batch)
    {
        bool topChanged = false;
        using (var tx = writer.BeginTransaction())
        {
            upsert.Transaction = tx;
            try
            {
                // The entry at the bottom of the top before this batch: an entry that does not rank above it cannot be
                // in the top afterwards, since entries only ever rise.
                var cutoff = ReadTop(writer, tx, 1, TopSize - 1).FirstOrDefault();
                foreach (var e in batch)
                {
                    upsert.Parameters[0].Value = e.Name;
                    upsert.Parameters[1].Value = e.Score;
                    upsert.Parameters[2].Value = e.Seconds;
                    upsert.Parameters[3].Value = e.Text;
                    upsert.Parameters[4].Value = e.Date;
                    if (upsert.ExecuteNonQuery() > 0 && (cutoff == null || !TopTable.RanksAbove(cutoff, e))) topChanged = true;
                }
                tx.Commit();
            }
            finally
            {
                // The command outlives the transaction and must not keep pointing at a finished
                // one.
                upsert.Transaction = null;
            }
        }
        // Raised only after the commit: earlier, a reader could store the old rows under the new
        // version and go on serving them. If the commit throws, the version stays as it was.
        return topChanged ? Interlocked.Increment(ref topVersion) : Interlocked.Read(ref topVersion);
    }

    public ValueTask<long> GetTopVersionAsync(CancellationToken cancel) => ValueTask.FromResult(Interlocked.Read(ref topVersion));

    public Task<List<BoardEntry>> GetTopAsync(int count, CancellationToken cancel)
    {
        // One connection must not be used by several threads at once, so reads take turns. They
        // run synchronously and do not look at the cancellation token.
        lock (readGate) return Task.FromResult(ReadTop(reader, null, count, 0));
    }

    /// <summary>
    /// Commands on the writer must carry its open transaction, or the provider refuses to run them;
    /// the reader passes null. An offset past the last row gives an empty list.
    /// </summary>
    static List<BoardEntry> ReadTop(SqliteConnection c, SqliteTransaction? tx, int count, int offset)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = offset == 0 ? TopSql : TopSql + " OFFSET $offset";
        cmd.Parameters.AddWithValue("$limit", count);
        if (offset != 0) cmd.Parameters.AddWithValue("$offset", offset);
        using var r = cmd.ExecuteReader();
        var list = new List<BoardEntry>();
        while (r.Read()) list.Add(Row(r));
        return list;
    }

    static BoardEntry Row(SqliteDataReader r) =>
        new(r.GetString(0), (int)r.GetInt64(1), (int)r.GetInt64(2), r.GetString(3), r.GetString(4));

    public Task<BoardEntry?> FindAsync(string name, CancellationToken cancel)
    {
        lock (readGate)
        {
            using var cmd = reader.CreateCommand();
            cmd.CommandText = "SELECT name, score, seconds, text, date FROM scores WHERE name = $name";
            cmd.Parameters.AddWithValue("$name", name);
            using var r = cmd.ExecuteReader();
            return Task.FromResult<BoardEntry?>(r.Read() ? Row(r) : null);
        }
    }

    public Task<long> CountAsync(CancellationToken cancel)
    {
        lock (readGate)
        {
            using var cmd = reader.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM scores";
            return Task.FromResult(Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture));
        }
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        // Writes already queued are committed before the connections close.
        await writes.DisposeAsync().ConfigureAwait(false);
        upsert.Dispose();
        // Waits for a read in progress before closing its connection.
        lock (readGate) reader.Dispose();
        writer.Dispose();
        // Released last, so another instance cannot open the file while these connections are
        // still open.
        instanceLock.Dispose();
    }
}
