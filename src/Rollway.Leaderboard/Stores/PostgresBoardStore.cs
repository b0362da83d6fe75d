using System.Data.Common;
using System.Diagnostics;
using Npgsql;
using NpgsqlTypes;

namespace Rollway.Leaderboard.Stores;

/// <summary>
/// The table in PostgreSQL, shared by any number of service instances. A one-row table holds the top version: a write
/// that may change the top entries moves it on in its own statement, so every instance sees the change as soon as the
/// write is committed. Each instance commits the writes that gather meanwhile together (<see cref="WriteQueue"/>).
/// Texts are compared byte for byte (the "C" collation), as SQLite compares them.
/// <para>
/// Reads learn the version without a query of their own: a write that moves it on also sends it on a notification
/// channel of the table's schema, which every instance listens on, and each instance asks for the version itself every
/// quarter of <see cref="MaxStale"/> on that same connection. A read takes the latest version heard while the last
/// answered check was sent no longer than <see cref="MaxStale"/> ago, so a write committed anywhere is in every
/// instance's answers at most that long after its commit (in practice as soon as its notification arrives); when the
/// checks stop (the connection lost, the server slow), reads ask the database each time until they come back.
/// A <see cref="MaxStale"/> of zero makes every read ask.
/// </para>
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
        SELECT coalesce((SELECT version FROM bump), (SELECT version FROM board_state WHERE id = 1)),
            (SELECT count(*) FROM bump b, LATERAL pg_notify($6, b.version::text))
        """;

    const string VersionSql = "SELECT version FROM board_state WHERE id = 1";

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
    readonly string channel;
    readonly CancellationTokenSource stopListening = new();
    readonly Task listening;
    long heardVersion;
    long checkedAt; // when the last answered check was sent; 0 before the first
    readonly object probeGate = new();
    TaskCompletionSource<long>? nextProbe;
    int probes;
    BoardEntry? lastCut;
    int cutting;
    Task cutWrite = Task.CompletedTask;

    PostgresBoardStore(NpgsqlDataSource source, int topSize, string description, string channel, TimeSpan maxStale)
    {
        this.source = source;
        TopSize = topSize;
        Description = description;
        this.channel = channel;
        MaxStale = maxStale;
        writes = new WriteQueue(CommitAsync);
        listening = maxStale > TimeSpan.Zero ? Task.Run(() => ListenAsync(stopListening.Token)) : Task.CompletedTask;
    }

    public int TopSize { get; }
    public string Description { get; }

    /// <summary>Longest a write committed through another instance may be missing from this one's answers.</summary>
    public TimeSpan MaxStale { get; }

    /// <summary>Longest <see cref="MaxStale"/> the service accepts.</summary>
    public static readonly TimeSpan MaxStaleLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Connects and makes the tables when they are missing. Throws <see cref="ArgumentException"/> for a connection
    /// string that cannot be read, <see cref="DbException"/> when the server cannot be used.
    /// </summary>
    public static async Task<PostgresBoardStore> OpenAsync(string connectionString, int topSize, TimeSpan maxStale)
    {
        if (maxStale < TimeSpan.Zero || maxStale > MaxStaleLimit) throw new ArgumentOutOfRangeException(nameof(maxStale));
        var csb = new NpgsqlConnectionStringBuilder(connectionString);
        if (!csb.ContainsKey("Max Auto Prepare")) csb.MaxAutoPrepare = 8;
        if (!csb.ContainsKey("Timeout")) csb.Timeout = 5;
        string description = $"PostgreSQL database {csb.Database ?? csb.Username} on {csb.Host}:{csb.Port}" +
                             (string.IsNullOrEmpty(csb.SearchPath) ? "" : $" (schema {csb.SearchPath})");
        var source = NpgsqlDataSource.Create(csb);
        string channel;
        try
        {
            await using (var c = await source.OpenConnectionAsync().ConfigureAwait(false))
            {
                if (c.PostgreSqlVersion.Major < 12)
                    throw new NotSupportedException($"PostgreSQL {c.PostgreSqlVersion} is older than 12");
                await using (var enc = new NpgsqlCommand("SHOW server_encoding", c))
                {
                    string? encoding = await enc.ExecuteScalarAsync().ConfigureAwait(false) as string;
                    if (!string.Equals(encoding, "UTF8", StringComparison.OrdinalIgnoreCase))
                        throw new NotSupportedException($"the database's encoding is {encoding}, not UTF8 (names may hold any character)");
                }
                await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
                await using (var schema = new NpgsqlCommand(SchemaSql, c, tx))
                    await schema.ExecuteNonQueryAsync().ConfigureAwait(false);
                await tx.CommitAsync().ConfigureAwait(false);
                // Notifications reach every listener of the database: the channel is the schema's own, so that
                // tables in other schemas of the same database are not heard.
                await using var name = new NpgsqlCommand("SELECT 'rollway_board_' || md5(current_schema())", c);
                channel = (string?)await name.ExecuteScalarAsync().ConfigureAwait(false)
                          ?? throw new NotSupportedException("the connection has no schema to keep the table in (search path empty)");
            }
            return new PostgresBoardStore(source, topSize, description, channel, maxStale);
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
                cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = channel });
                // Not cancelled with any request: a batch that was sent is seen through to its commit.
                long version = ReadVersion(await cmd.ExecuteScalarAsync().ConfigureAwait(false));
                Hear(version);
                return version;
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
        long at = Volatile.Read(ref checkedAt);
        if (at != 0 && Stopwatch.GetElapsedTime(at) <= MaxStale)
            return ValueTask.FromResult(Volatile.Read(ref heardVersion));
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
            await using var cmd = source.CreateCommand(VersionSql);
            waiting.SetResult(ReadVersion(await cmd.ExecuteScalarAsync().ConfigureAwait(false)));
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

    static long ReadVersion(object? value) =>
        value is long v ? v : throw new InvalidOperationException("the board's version row is missing");

    /// <summary>Takes a version heard from the database (versions only ever rise).</summary>
    void Hear(long version)
    {
        long seen = Volatile.Read(ref heardVersion);
        while (version > seen)
        {
            long was = Interlocked.CompareExchange(ref heardVersion, version, seen);
            if (was == seen) return;
            seen = was;
        }
    }

    /// <summary>
    /// Listens on the table's channel and checks the version every quarter of <see cref="MaxStale"/>; on any failure
    /// the connection is given up and made again, and reads ask the database meanwhile (the last check grows old).
    /// </summary>
    async Task ListenAsync(CancellationToken stop)
    {
        var every = MaxStale / 4;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var c = await source.OpenConnectionAsync(stop).ConfigureAwait(false);
                c.Notification += (_, e) =>
                {
                    if (long.TryParse(e.Payload, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long v)) Hear(v);
                };
                await using (var listen = new NpgsqlCommand($"LISTEN \"{channel}\"", c))
                    await listen.ExecuteNonQueryAsync(stop).ConfigureAwait(false);
                await using var check = new NpgsqlCommand(VersionSql, c);
                while (true)
                {
                    // Sent after the LISTEN took effect: a version read now, and every one notified from now on.
                    long sent = Stopwatch.GetTimestamp();
                    Hear(ReadVersion(await check.ExecuteScalarAsync(stop).ConfigureAwait(false)));
                    Volatile.Write(ref checkedAt, sent);
                    TimeSpan left;
                    while ((left = every - Stopwatch.GetElapsedTime(sent)) > TimeSpan.Zero)
                        await c.WaitAsync(left, stop).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or IOException)
            {
                try { await Task.Delay(every, stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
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

    public async Task<BoardEntry?> FindAsync(string name, CancellationToken cancel)
    {
        await using var cmd = source.CreateCommand("SELECT name, score, seconds, text, date FROM scores WHERE name = $1");
        cmd.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = name });
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await r.ReadAsync(cancel).ConfigureAwait(false) ? Row(r) : null;
    }

    public async Task<long> CountAsync(CancellationToken cancel)
    {
        await using var cmd = source.CreateCommand("SELECT count(*) FROM scores");
        return await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false) is long n ? n : throw new InvalidOperationException("the count came back empty");
    }

    public async ValueTask DisposeAsync()
    {
        stopListening.Cancel();
        await listening.ConfigureAwait(false);
        stopListening.Dispose();
        await writes.DisposeAsync().ConfigureAwait(false);
        await cutWrite.ConfigureAwait(false);
        await source.DisposeAsync().ConfigureAwait(false);
    }
}
