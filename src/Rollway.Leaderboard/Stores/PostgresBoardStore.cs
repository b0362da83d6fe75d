using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Rollway.Leaderboard.Stores;

/// <summary>
/// The table in PostgreSQL, shared by any number of service instances. A one-row table holds the top version: a write
/// that may change the top entries moves it on in its own statement, so every instance sees the change as soon as the
/// write is committed. Texts are compared byte for byte (the "C" collation), as SQLite compares them.
/// </summary>
internal sealed class PostgresBoardStore : IBoardStore
{
    internal const string TopSql = "SELECT name, score, seconds, text, date FROM scores ORDER BY score DESC, date, name LIMIT $1";

    // One statement, one round trip: the write (up), and the version moved on when the write changed an entry that
    // now ranks above the bottom entry of the top as some instance last read it (cut_*; none while the top is not
    // full). That entry may be older than the top as it now stands; as entries only ever rise, an older one ranks at
    // or below today's, and the test errs only towards moving the version on.
    const string SubmitSql = """
        WITH up AS (
            INSERT INTO scores AS s (name, score, seconds, text, date) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds,
                text = excluded.text, date = excluded.date
            WHERE excluded.score > s.score
            RETURNING 1),
        bump AS (
            UPDATE board_state b SET version = b.version + 1
            WHERE b.id = 1 AND EXISTS (SELECT 1 FROM up) AND (b.cut_score IS NULL OR $2 > b.cut_score
                OR ($2 = b.cut_score AND ($5 COLLATE "C", $1 COLLATE "C") < (b.cut_date, b.cut_name)))
            RETURNING 1)
        SELECT EXISTS (SELECT 1 FROM bump)
        """;

    // The bottom entry of a full top, as just read, for the writes' test above. Losing it in a crash costs nothing
    // but some needless version steps, so its commit does not wait for the disk.
    const string CutSql = """
        UPDATE board_state SET cut_score = $1, cut_date = $2, cut_name = $3
        WHERE id = 1 AND (cut_score, cut_date, cut_name) IS DISTINCT FROM ($1, $2 COLLATE "C", $3 COLLATE "C")
        """;

    const string SchemaSql = """
        SELECT pg_advisory_xact_lock(7130425);
        CREATE TABLE IF NOT EXISTS scores (
            name text COLLATE "C" PRIMARY KEY,
            score integer NOT NULL,
            seconds integer NOT NULL,
            text text NOT NULL,
            date text COLLATE "C" NOT NULL);
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (score DESC, date, name);
        CREATE TABLE IF NOT EXISTS board_state (id integer PRIMARY KEY CHECK (id = 1), version bigint NOT NULL,
            cut_score integer, cut_date text COLLATE "C", cut_name text COLLATE "C");
        INSERT INTO board_state (id, version) VALUES (1, 0) ON CONFLICT DO NOTHING;
        """;

    readonly NpgsqlDataSource source;
    readonly object probeGate = new();
    TaskCompletionSource<long> nextProbe;
    bool probing;
    BoardEntry lastCut;
    int cutting;
    Task cutWrite = Task.CompletedTask;

    PostgresBoardStore(NpgsqlDataSource source, int topSize, string description)
    {
        this.source = source;
        TopSize = topSize;
        Description = description;
    }

    public int TopSize { get; }
    public string Description { get; }

    /// <summary>
    /// Connects and makes the tables when they are missing. Throws <see cref="ArgumentException"/> for a connection
    /// string that cannot be read, <see cref="DbException"/> when the server cannot be used.
    /// </summary>
    public static async Task<PostgresBoardStore> OpenAsync(string connectionString, int topSize)
    {
        var csb = new NpgsqlConnectionStringBuilder(connectionString);
        if (!csb.ContainsKey("Max Auto Prepare")) csb.MaxAutoPrepare = 8;
        if (!csb.ContainsKey("Timeout")) csb.Timeout = 5;
        string description = $"PostgreSQL database {csb.Database ?? csb.Username} on {csb.Host}:{csb.Port}" +
                             (string.IsNullOrEmpty(csb.SearchPath) ? "" : $" (schema {csb.SearchPath})");
        var source = NpgsqlDataSource.Create(csb);
        try
        {
            await using (var c = await source.OpenConnectionAsync().ConfigureAwait(false))
            {
                if (c.PostgreSqlVersion.Major < 12)
                    throw new NotSupportedException($"PostgreSQL {c.PostgreSqlVersion} is older than 12");
                await using (var enc = new NpgsqlCommand("SHOW server_encoding", c))
                {
                    string encoding = (string)await enc.ExecuteScalarAsync().ConfigureAwait(false);
                    if (!string.Equals(encoding, "UTF8", StringComparison.OrdinalIgnoreCase))
                        throw new NotSupportedException($"the database's encoding is {encoding}, not UTF8 (names may hold any character)");
                }
                await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
                await using (var schema = new NpgsqlCommand(SchemaSql, c, tx))
                    await schema.ExecuteNonQueryAsync().ConfigureAwait(false);
                await tx.CommitAsync().ConfigureAwait(false);
            }
            return new PostgresBoardStore(source, topSize, description);
        }
        catch
        {
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async Task<bool> SubmitAsync(BoardEntry entry)
    {
        await using var cmd = source.CreateCommand(SubmitSql);
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = entry.Name });
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = entry.Score });
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = entry.Seconds });
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = entry.Text });
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = entry.Date });
        // Not cancelled with the request: a write that was sent is seen through to its commit.
        return (bool)await cmd.ExecuteScalarAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The version as a query sent after this call reads it. Callers that come while a query is out wait for the next
    /// one, which all of them share: one query at a time, however many requests ask, and each still sees every write
    /// committed before it asked.
    /// </summary>
    public ValueTask<long> GetTopVersionAsync(CancellationToken cancel)
    {
        Task<long> answer;
        lock (probeGate)
        {
            nextProbe ??= new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            answer = nextProbe.Task;
            if (!probing)
            {
                probing = true;
                _ = Task.Run(ProbeLoop);
            }
        }
        return new ValueTask<long>(answer.WaitAsync(cancel));
    }

    async Task ProbeLoop()
    {
        while (true)
        {
            TaskCompletionSource<long> waiting;
            lock (probeGate)
            {
                waiting = nextProbe;
                nextProbe = null;
                if (waiting == null)
                {
                    probing = false;
                    return;
                }
            }
            try
            {
                await using var cmd = source.CreateCommand("SELECT version FROM board_state WHERE id = 1");
                waiting.SetResult((long)await cmd.ExecuteScalarAsync().ConfigureAwait(false));
            }
            catch (Exception e)
            {
                waiting.SetException(e);
            }
        }
    }

    public async Task<List<BoardEntry>> GetTopAsync(int count, CancellationToken cancel)
    {
        var list = new List<BoardEntry>(count);
        await using (var cmd = source.CreateCommand(TopSql))
        {
            cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = count });
            await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            while (await r.ReadAsync(cancel).ConfigureAwait(false)) list.Add(Row(r));
        }
        if (count == TopSize && list.Count == TopSize) RecordCut(list[^1]);
        return list;
    }

    /// <summary>Stores the bottom entry of the top in the background, one at a time; the readers who asked for the top do not wait for it.</summary>
    void RecordCut(BoardEntry cut)
    {
        if (cut == Volatile.Read(ref lastCut) || Interlocked.CompareExchange(ref cutting, 1, 0) != 0) return;
        cutWrite = Task.Run(async () =>
        {
            try
            {
                await using var c = await source.OpenConnectionAsync().ConfigureAwait(false);
                await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
                await using (var lazy = new NpgsqlCommand("SET LOCAL synchronous_commit = off", c, tx))
                    await lazy.ExecuteNonQueryAsync().ConfigureAwait(false);
                await using (var update = new NpgsqlCommand(CutSql, c, tx))
                {
                    update.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = cut.Score });
                    update.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = cut.Date });
                    update.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = cut.Name });
                    await update.ExecuteNonQueryAsync().ConfigureAwait(false);
                }
                await tx.CommitAsync().ConfigureAwait(false);
                Volatile.Write(ref lastCut, cut);
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
            {
                // The entry before stands; the writes' test only errs further towards moving the version on.
            }
            finally
            {
                Volatile.Write(ref cutting, 0);
            }
        });
    }

    /// <summary>The latest background store of the bottom entry, finished or not (the tests wait for it).</summary>
    internal Task CutWrite => cutWrite;

    static BoardEntry Row(DbDataReader r) => new(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3), r.GetString(4));

    public async Task<BoardEntry> FindAsync(string name, CancellationToken cancel)
    {
        await using var cmd = source.CreateCommand("SELECT name, score, seconds, text, date FROM scores WHERE name = $1");
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = name });
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await r.ReadAsync(cancel).ConfigureAwait(false) ? Row(r) : null;
    }

    public async Task<long> CountAsync(CancellationToken cancel)
    {
        await using var cmd = source.CreateCommand("SELECT count(*) FROM scores");
        return (long)await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => source.DisposeAsync();
}
