using Npgsql;
using Rollway.Leaderboard.Stores;

namespace Rollway.Leaderboard.Tests;

/// <summary>
/// A fresh, empty place for the service's table: a temporary folder for SQLite, or a schema of its own in the
/// PostgreSQL server named by <see cref="PostgreSqlVariable"/> (the test is skipped, with the reason, without one).
/// </summary>
sealed class TestStore : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string PostgreSql = "postgresql";

    /// <summary>A connection string to a PostgreSQL server the tests may make schemas in.</summary>
    public const string PostgreSqlVariable = "ROLLWAY_TEST_POSTGRESQL";

    public const int TopSize = 1000;

    /// <summary>Each store kind, for tests that must hold for both.</summary>
    public static TheoryData<string> Kinds => new() { Sqlite, PostgreSql };

    // A SQLite store has its folder; a PostgreSQL one its schema and connection string.
    readonly string? folder, schema, connectionString;

    TestStore(string kind, string? folder, string? schema, string? connectionString)
    {
        Kind = kind;
        this.folder = folder;
        this.schema = schema;
        this.connectionString = connectionString;
    }

    public string Kind { get; }

    /// <summary>The PostgreSQL connection string, its search path set to this store's schema.</summary>
    public string ConnectionString => connectionString ?? throw new InvalidOperationException("a SQLite store has no connection string");

    public string SqlitePath => folder != null ? Path.Combine(folder, "board.db") : throw new InvalidOperationException("a PostgreSQL store has no file");

    /// <summary>The service's settings that put its table here.</summary>
    public Dictionary<string, string> Settings => Kind == Sqlite
        ? new() { ["Leaderboard:Database"] = SqlitePath, ["Leaderboard:PostgreSql"] = "" } // whatever the environment says
        : new() { ["Leaderboard:PostgreSql"] = ConnectionString };

    public static async Task<TestStore> CreateAsync(string kind)
    {
        if (kind == Sqlite)
            return new TestStore(kind, Path.Combine(Path.GetTempPath(), "rollway-lb-" + Guid.NewGuid().ToString("N")), null, null);

        string? server = Environment.GetEnvironmentVariable(PostgreSqlVariable);
        Skip.If(string.IsNullOrWhiteSpace(server), $"no PostgreSQL server: set {PostgreSqlVariable} to a connection string (.ci/run starts one)");
        string schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(server))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var csb = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema };
        return new TestStore(kind, null, schema, csb.ToString());
    }

    /// <summary>Opens the store the way the service does.</summary>
    public async Task<IBoardStore> OpenAsync(int topSize = TopSize, TimeSpan maxStale = default)
    {
        if (folder == null) return await PostgresBoardStore.OpenAsync(ConnectionString, topSize, maxStale);
        Directory.CreateDirectory(folder);
        return SqliteBoardStore.Open(SqlitePath, topSize);
    }

    public async ValueTask DisposeAsync()
    {
        if (folder != null)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
            return;
        }
        // This store's own connections only: other tests' stores may be working meanwhile.
        await using (var own = new NpgsqlConnection(ConnectionString)) NpgsqlConnection.ClearPool(own);
        await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgreSqlVariable));
        await c.OpenAsync();
        // The daily boards' schemas beside it too.
        var schemas = new List<string>();
        await using (var find = new NpgsqlCommand("SELECT nspname FROM pg_namespace WHERE nspname = $1 OR starts_with(nspname, $1 || '_daily_')", c))
        {
            find.Parameters.AddWithValue(schema!);
            await using var r = await find.ExecuteReaderAsync();
            while (await r.ReadAsync()) schemas.Add(r.GetString(0));
        }
        foreach (var s in schemas)
        {
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA \"{s}\" CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
