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

    // One statement, one round trip: the bottom entry of the top as it stood before (cut), the write (up), and the
    // version moved on when the write changed an entry that now ranks above that bottom entry, or the top was not full.
    const string SubmitSql = """
        WITH cut AS (
            SELECT score, date, name FROM scores ORDER BY score DESC, date, name OFFSET $6 LIMIT 1),
        up AS (
            INSERT INTO scores AS s (name, score, seconds, text, date) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds,
                text = excluded.text, date = excluded.date
            WHERE excluded.score > s.score
            RETURNING 1),
        bump AS (
            UPDATE board_state SET version = version + 1
            WHERE id = 1 AND EXISTS (SELECT 1 FROM up) AND NOT EXISTS (
                SELECT 1 FROM cut c WHERE $2 < c.score OR ($2 = c.score AND ($5 COLLATE "C", $1 COLLATE "C") >= (c.date, c.name)))
            RETURNING 1)
        SELECT EXISTS (SELECT 1 FROM bump)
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
        CREATE TABLE IF NOT EXISTS board_state (id integer PRIMARY KEY CHECK (id = 1), version bigint NOT NULL);
        INSERT INTO board_state VALUES (1, 0) ON CONFLICT DO NOTHING;
        """;

    readonly NpgsqlDataSource source;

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
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = TopSize - 1 });
        // Not cancelled with the request: a write that was sent is seen through to its commit.
        return (bool)await cmd.ExecuteScalarAsync().ConfigureAwait(false);
    }

    public async ValueTask<long> GetTopVersionAsync(CancellationToken cancel)
    {
        await using var cmd = source.CreateCommand("SELECT version FROM board_state WHERE id = 1");
        return (long)await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }

    public async Task<List<BoardEntry>> GetTopAsync(int count, CancellationToken cancel)
    {
        await using var cmd = source.CreateCommand(TopSql);
        cmd.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = count });
        await using var r = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var list = new List<BoardEntry>(count);
        while (await r.ReadAsync(cancel).ConfigureAwait(false)) list.Add(Row(r));
        return list;
    }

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
