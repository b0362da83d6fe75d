using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Rollway.Leaderboard.Stores;

/// <summary>
/// The table in PostgreSQL, shared by any number of service instances. A one-row table holds the top version: a write
/// that may change the top entries moves it on in its own statement, so every instance sees the change as soon as the
/// write is committed. Each instance commits the writes that gather meanwhile together (<see cref="WriteQueue"/>).
/// Texts are compared byte for byte (the "C" collation), as SQLite compares them.
/// </summary>
internal sealed class PostgresBoardStore : IBoardStore
{
    internal const string TopSql = "SELECT name, score, seconds, text, date FROM scores ORDER BY score DESC, date, name LIMIT $1";

    // One statement, one round trip, one commit for a whole batch of writes: the batch with each name once (its best
    // score, the earliest on a tie, as one write after another would leave it), in name order so that batches of
    // several instances lock rows in the same order; the writes (up); and the version moved on when a written entry
    // now ranks above the bottom entry of the top as some instance last read it (cut_*; none while the top is not
    // full). That entry may be older than the top as it now stands; as entries only ever rise, an older one ranks at
    // or below today's, and the test errs only towards moving the version on. The answer is the version after the
    // batch: read in a statement that began after every write of the batch was made, it covers every write committed
    // before them.
    const string SubmitSql = """
        WITH input AS (
            SELECT DISTINCT ON (name COLLATE "C") name, score, seconds, text, date
            FROM unnest($1::text[], $2::integer[], $3::integer[], $4::text[], $5::text[]) AS t(name, score, seconds, text, date)
            ORDER BY name COLLATE "C", score DESC, date COLLATE "C"),
        up AS (
            INSERT INTO scores AS s (name, score, seconds, text, date)
            SELECT name, score, seconds, text, date FROM input ORDER BY name COLLATE "C"
            ON CONFLICT (name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds,
                text = excluded.text, date = excluded.date
            WHERE excluded.score > s.score
            RETURNING s.name, s.score, s.date),
        bump AS (
            UPDATE board_state b SET version = b.version + 1
            WHERE b.id = 1 AND EXISTS (SELECT 1 FROM up u WHERE b.cut_score IS NULL OR u.score > b.cut_score
                OR (u.score = b.cut_score AND (u.date, u.name) < (b.cut_date, b.cut_name)))
            RETURNING b.version)
        SELECT coalesce((SELECT version FROM bump), (SELECT version FROM board_state WHERE id = 1))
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
    readonly WriteQueue writes;
    readonly object probeGate = new();
    TaskCompletionSource<long> nextProbe;
    int probes;
    BoardEntry lastCut;
    int cutting;
    Task cutWrite = Task.CompletedTask;

    PostgresBoardStore(NpgsqlDataSource source, int topSize, string description)
    {
        this.source = source;
        TopSize = topSize;
        Description = description;
        writes = new WriteQueue(CommitAsync);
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

    public Task<long> SubmitAsync(BoardEntry entry) => writes.SubmitAsync(entry);

    async Task<long> CommitAsync(IReadOnlyList<BoardEntry> batch)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var cmd = source.CreateCommand(SubmitSql);
                cmd.Parameters.Add(new NpgsqlParameter<string[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, TypedValue = batch.Select(e => e.Name).ToArray() });
                cmd.Parameters.Add(new NpgsqlParameter<int[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, TypedValue = batch.Select(e => e.Score).ToArray() });
                cmd.Parameters.Add(new NpgsqlParameter<int[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer, TypedValue = batch.Select(e => e.Seconds).ToArray() });
                cmd.Parameters.Add(new NpgsqlParameter<string[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, TypedValue = batch.Select(e => e.Text).ToArray() });
                cmd.Parameters.Add(new NpgsqlParameter<string[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, TypedValue = batch.Select(e => e.Date).ToArray() });
                // Not cancelled with any request: a batch that was sent is seen through to its commit.
                return (long)await cmd.ExecuteScalarAsync().ConfigureAwait(false);
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < 3)
            {
                // Rolled back whole; sent again.
            }
        }
    }

    /// <summary>Version queries out at once; requests that come meanwhile share the next one.</summary>
    const int MaxProbes = 4;

    /// <summary>
    /// The version as a query sent after this call reads it. Up to <see cref="MaxProbes"/> queries are out at once;
    /// callers that come while all of them are out share the next one, so the database sees a bounded number of these
    /// however many requests ask, and each request still sees every write committed before it asked.
    /// </summary>
    public ValueTask<long> GetTopVersionAsync(CancellationToken cancel)
    {
        Task<long> answer;
        lock (probeGate)
        {
            nextProbe ??= new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            answer = nextProbe.Task;
            StartProbeIfFree();
        }
        return new ValueTask<long>(answer.WaitAsync(cancel));
    }

    /// <summary>Sends the next query when there are callers for it and fewer than the most are out. Under <see cref="probeGate"/>.</summary>
    void StartProbeIfFree()
    {
        if (nextProbe == null || probes >= MaxProbes) return;
        var waiting = nextProbe;
        nextProbe = null;
        probes++;
        _ = Task.Run(() => ProbeAsync(waiting));
    }

    async Task ProbeAsync(TaskCompletionSource<long> waiting)
    {
        try
        {
            await using var cmd = source.CreateCommand("SELECT version FROM board_state WHERE id = 1");
            waiting.SetResult((long)await cmd.ExecuteScalarAsync().ConfigureAwait(false));
        }
        catch (Exception e)
        {
            waiting.SetException(e);
        }
        lock (probeGate)
        {
            probes--;
            StartProbeIfFree();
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

    public async ValueTask DisposeAsync()
    {
        await writes.DisposeAsync().ConfigureAwait(false);
        await cutWrite.ConfigureAwait(false);
        await source.DisposeAsync().ConfigureAwait(false);
    }
}
