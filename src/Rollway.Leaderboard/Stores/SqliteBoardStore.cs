using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Rollway.Leaderboard.Stores;

/// <summary>
/// The table in one SQLite file, for one service instance (the file is locked against a second one). Writes queue for
/// one writer connection, which commits whatever has gathered in one transaction and then acknowledges each; reads go
/// through a second connection and never wait for the writer (the file is in WAL mode).
/// </summary>
internal sealed class SqliteBoardStore : IBoardStore
{
    /// <summary>Most writes committed in one transaction.</summary>
    const int MaxBatch = 256;

    internal const string TopSql = "SELECT name, score, seconds, text, date FROM scores ORDER BY score DESC, date ASC, name ASC LIMIT $limit";

    const string UpsertSql =
        "INSERT INTO scores(name, score, seconds, text, date) VALUES ($name, $score, $seconds, $text, $date) " +
        "ON CONFLICT(name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, " +
        "text = excluded.text, date = excluded.date WHERE excluded.score > scores.score";

    sealed record Pending(BoardEntry Entry, TaskCompletionSource<bool> Done);

    readonly SqliteConnection writer, reader;
    readonly FileStream instanceLock;
    readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task writing;
    readonly object readGate = new();
    long topVersion;

    SqliteBoardStore(string path, int topSize, FileStream instanceLock, SqliteConnection writer, SqliteConnection reader)
    {
        FilePath = path;
        TopSize = topSize;
        this.instanceLock = instanceLock;
        this.writer = writer;
        this.reader = reader;
        writing = Task.Run(WriteLoop);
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
        FileStream held = null;
        SqliteConnection w = null, r = null;
        try
        {
            held = HoldInstanceLock(path + ".lock");
            w = Connect(path, SqliteOpenMode.ReadWriteCreate);
            Exec(w, "PRAGMA journal_mode=WAL");
            Exec(w, "PRAGMA synchronous=FULL");
            Exec(w, "CREATE TABLE IF NOT EXISTS scores (name TEXT PRIMARY KEY NOT NULL, score INTEGER NOT NULL, " +
                    "seconds INTEGER NOT NULL, text TEXT NOT NULL, date TEXT NOT NULL)");
            Exec(w, "CREATE INDEX IF NOT EXISTS scores_rank ON scores(score DESC, date ASC, name ASC)");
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

    public Task<bool> SubmitAsync(BoardEntry entry)
    {
        var p = new Pending(entry, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(SqliteBoardStore));
        return p.Done.Task;
    }

    async Task WriteLoop()
    {
        var batch = new List<Pending>(MaxBatch);
        using var upsert = writer.CreateCommand();
        upsert.CommandText = UpsertSql;
        var pName = upsert.Parameters.Add("$name", SqliteType.Text);
        var pScore = upsert.Parameters.Add("$score", SqliteType.Integer);
        var pSeconds = upsert.Parameters.Add("$seconds", SqliteType.Integer);
        var pText = upsert.Parameters.Add("$text", SqliteType.Text);
        var pDate = upsert.Parameters.Add("$date", SqliteType.Text);

        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var p)) batch.Add(p);
            var changed = new bool[batch.Count];
            bool anyChanged = false;
            try
            {
                using (var tx = writer.BeginTransaction())
                {
                    upsert.Transaction = tx;
                    // The entry at the bottom of the top before this batch: an entry that does not rank above it
                    // cannot be in the top afterwards, since entries only ever rise.
                    var cutoff = ReadTop(writer, tx, 1, TopSize - 1).FirstOrDefault();
                    for (int i = 0; i < batch.Count; i++)
                    {
                        var e = batch[i].Entry;
                        pName.Value = e.Name;
                        pScore.Value = e.Score;
                        pSeconds.Value = e.Seconds;
                        pText.Value = e.Text;
                        pDate.Value = e.Date;
                        changed[i] = upsert.ExecuteNonQuery() > 0 && (cutoff == null || !TopTable.RanksAbove(cutoff, e));
                        anyChanged |= changed[i];
                    }
                    tx.Commit();
                }
                upsert.Transaction = null;
            }
            catch (Exception e)
            {
                upsert.Transaction = null;
                foreach (var p in batch) p.Done.TrySetException(e);
                continue;
            }
            if (anyChanged) Interlocked.Increment(ref topVersion);
            for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(changed[i]);
        }
    }

    public ValueTask<long> GetTopVersionAsync(CancellationToken cancel) => ValueTask.FromResult(Interlocked.Read(ref topVersion));

    public Task<List<BoardEntry>> GetTopAsync(int count, CancellationToken cancel)
    {
        lock (readGate) return Task.FromResult(ReadTop(reader, null, count, 0));
    }

    static List<BoardEntry> ReadTop(SqliteConnection c, SqliteTransaction tx, int count, int offset)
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

    public Task<BoardEntry> FindAsync(string name, CancellationToken cancel)
    {
        lock (readGate)
        {
            using var cmd = reader.CreateCommand();
            cmd.CommandText = "SELECT name, score, seconds, text, date FROM scores WHERE name = $name";
            cmd.Parameters.AddWithValue("$name", name);
            using var r = cmd.ExecuteReader();
            return Task.FromResult(r.Read() ? Row(r) : null);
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
        queue.Writer.TryComplete();
        await writing.ConfigureAwait(false);
        lock (readGate) reader.Dispose();
        writer.Dispose();
        instanceLock.Dispose();
    }
}
