using System.Globalization;
using Npgsql;

namespace Rollway.Leaderboard.Stores;

/// <summary>One board and the answer kept ready for it.</summary>
internal sealed record Board(IBoardStore Store, TopTable Top);

/// <summary>
/// The daily run's boards, one a day, each named from its date ("daily-2026-12-24") and kept as the main table is, in
/// a store of its own beside it: a SQLite file next to the main one, or a PostgreSQL schema next to the main one's.
/// A day's board is opened when first asked for and closed once its day is two days past.
/// </summary>
internal sealed class DailyBoards(ServerOptions options) : IAsyncDisposable
{
    public const string Prefix = "daily-";

    readonly object gate = new();
    readonly Dictionary<DateOnly, Task<Board>> open = new();
    bool disposed;

    public static string NameOf(DateOnly day) => Prefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day a board name names, when it is a daily board's.</summary>
    public static bool TryParse(string board, out DateOnly day)
    {
        day = default;
        return board.StartsWith(Prefix, StringComparison.Ordinal) &&
               DateOnly.TryParseExact(board.AsSpan(Prefix.Length), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>The board of <paramref name="day"/>, opened on first use; days older than <paramref name="today"/>'s day before are closed.</summary>
    public async Task<Board> GetAsync(DateOnly day, DateOnly today)
    {
        Task<Board> board;
        List<Task<Board>> closing = [];
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            foreach (var d in open.Keys.Where(d => d < today.AddDays(-1) && d != day).ToList())
            {
                closing.Add(open[d]);
                open.Remove(d);
            }
            if (!open.TryGetValue(day, out board!)) open[day] = board = OpenAsync(day);
        }
        foreach (var c in closing) await CloseAsync(c).ConfigureAwait(false);
        try
        {
            return await board.ConfigureAwait(false);
        }
        catch
        {
            // A board that failed to open is tried again by the next request.
            lock (gate) if (open.TryGetValue(day, out var b) && b == board) open.Remove(day);
            throw;
        }
    }

    async Task<Board> OpenAsync(DateOnly day)
    {
        await Task.Yield();
        IBoardStore store;
        if (options.PostgreSql != null)
        {
            store = await PostgresBoardStore.OpenAsync(await DaySchemaAsync(options.PostgreSql, day).ConfigureAwait(false),
                options.MaxEntries, options.PostgreSqlMaxStale).ConfigureAwait(false);
        }
        else
        {
            store = SqliteBoardStore.Open(DayFile(options.DatabasePath, day), options.MaxEntries);
        }
        return new Board(store, new TopTable(store));
    }

    /// <summary>"board.db" → "board-daily-2026-12-24.db", in the same folder.</summary>
    public static string DayFile(string mainFile, DateOnly day) =>
        Path.Combine(Path.GetDirectoryName(mainFile) ?? "", Path.GetFileNameWithoutExtension(mainFile) + "-" + NameOf(day) + Path.GetExtension(mainFile));

    /// <summary>The connection string of the day's schema ("&lt;main schema&gt;_daily_20261224"), made when missing.</summary>
    static async Task<string> DaySchemaAsync(string connectionString, DateOnly day)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync().ConfigureAwait(false);
        string main;
        await using (var cmd = new NpgsqlCommand("SELECT current_schema()", c))
            main = await cmd.ExecuteScalarAsync().ConfigureAwait(false) as string
                   ?? throw new NotSupportedException("the connection has no schema to keep the table in (search path empty)");
        string schema = main + "_daily_" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        await using (var make = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS \"{schema.Replace("\"", "\"\"")}\"", c))
            await make.ExecuteNonQueryAsync().ConfigureAwait(false);
        return new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = $"\"{schema.Replace("\"", "\"\"")}\"" }.ToString();
    }

    static async Task CloseAsync(Task<Board> board)
    {
        try
        {
            await (await board.ConfigureAwait(false)).Store.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A board that never opened has nothing to close.
        }
    }

    public async ValueTask DisposeAsync()
    {
        List<Task<Board>> all;
        lock (gate)
        {
            disposed = true;
            all = open.Values.ToList();
            open.Clear();
        }
        foreach (var b in all) await CloseAsync(b).ConfigureAwait(false);
    }
}
