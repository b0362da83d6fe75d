/*
 * Tests the SQLite and PostgreSQL stores at two levels: directly, with a TopTable on top, and
 * through the running service. Expected tables come from a small in-memory model that keeps each
 * name's best entry, or from running the same writes on both stores. Writes, Add, Limits and With
 * prepare the repeatable runs, and HoldWritesAsync blocks commits from outside to show that reads
 * do not wait for them. Where dates matter, they come from a hand-moved clock or a fixed text, so
 * answers can be compared exactly.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Rollway.Leaderboard.Stores;

namespace Rollway.Leaderboard.Tests;

/// <summary>Both stores: the table's order, the answer kept ready, reads beside writes, and the same bytes from each.</summary>
public sealed class StoreTests
{
    // Names whose order by UTF-8 bytes differs from most other orders: case, accents, symbols, a pair, U+FFFD.
    static readonly string[] names =
    [
        "a", "B", "b", "É", "e", "é", "Z", "zz", "_x", "~", "Ann Bob", "ä", "\U0001F600", "\uFFFD", "\uFF21", "z\u0301",
        "Ω", "0", "10", "9", "Bo", "bo", "Éa", "日本", "x y", "\u00A0n",
    ];

    /// <summary>A fixed run of writes: few scores (many ties), a clock that moves by 0 or 1 s, improvements and not.</summary>
    static IEnumerable<(string Name, int Score, int Seconds)> Writes(int count)
    {
        // The fixed seed gives the same sequence on each run, so a failing step number can be
        // reproduced.
        var random = new Random(20);
        // Scores are 0 to 24, and about one in four is multiplied by 1000. That gives many ties,
        // and also pairs such as 9 and 10000, which would rank the wrong way round if compared as
        // text.
        for (int i = 0; i < count; i++)
            yield return (names[random.Next(names.Length)], random.Next(0, 25) * (random.Next(4) == 0 ? 1000 : 1), random.Next(2));
    }

    /// <summary>
    /// Escaping keeps a name with spaces or non-ASCII letters in one path segment.
    /// </summary>
    static string Add(string name, int score) => $"{TestService.PrivateCode}/add-pipe/{Uri.EscapeDataString(name)}/{score}";

    /// <summary>
    /// The raised limits let one test send hundreds of requests in a row without being refused.
    /// </summary>
    static Dictionary<string, string> Limits(int topSize) => new()
    {
        ["Leaderboard:MaxEntries"] = topSize.ToString(),
        ["Leaderboard:WriteLimit"] = "100000",
        ["Leaderboard:ReadLimit"] = "100000",
    };

    /// <summary>
    /// The parameter's type matters: AddSingleton registers under the static type, here
    /// TimeProvider. Declared as TestClock, it would be registered under that type, and code asking
    /// for a TimeProvider would not get it.
    /// </summary>
    static Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder> With(TimeProvider clock) =>
        b => b.Services.AddSingleton(clock);

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Every_answer_is_the_top_of_everything_written_so_far(string kind)
    {
        // Far fewer than the 26 names, so entries keep climbing into the top and dropping out of
        // it.
        const int top = 8;
        var clock = new TestClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var service = await TestService.StartAsync(kind, Limits(top), With(clock));
        var best = new Dictionary<string, BoardEntry>();
        int step = 0;
        foreach (var (sent, score, seconds) in Writes(300))
        {
            // The model must file entries under the name the service stores, not the one sent.
            string name = BoardName.Clean(sent, 32);
            // The clock moves before the date is taken and the request sent, so the model and the
            // service see the same instant.
            clock.Advance(TimeSpan.FromSeconds(seconds));
            string date = TopTable.DateText(clock.GetUtcNow());
            // Strictly greater: a repeated equal score keeps the old entry and its earlier date,
            // which matters because the date takes part in ranking.
            if (!best.TryGetValue(name, out var old) || score > old.Score) best[name] = new BoardEntry(name, score, 0, "", date);
            // RanksAbove only says yes or no, so it is asked both ways to get the -1, 1 or 0 a
            // comparer needs.
            var expected = best.Values.OrderBy(e => e, Comparer<BoardEntry>.Create((x, y) => TopTable.RanksAbove(x, y) ? -1 : TopTable.RanksAbove(y, x) ? 1 : 0)).Take(top);

            var (status, body) = await service.GetAsync(Add(sent, score));
            Assert.Equal(200, status);
            Assert.True(TopTable.ToPipe(expected) == body, $"after write {step} ({name}, {score}):\n{body}");
            // At steps 0, 50, 100 and so on, the public read must match the answer the write has
            // just given.
            if (step++ % 50 == 0) Assert.Equal(body, (await service.GetAsync($"{TestService.PublicCode}/pipe")).Body);
        }
    }

    [SkippableFact]
    public async Task Same_writes_give_the_same_bytes_from_SQLite_and_PostgreSQL()
    {
        var start = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        // Dates are part of the compared bytes, so both clocks start together and are moved by the
        // same amount before each write.
        TestClock liteClock = new(start), pgClock = new(start);
        await using var pg = await TestService.StartAsync(TestStore.PostgreSql, Limits(12), With(pgClock));
        await using var lite = await TestService.StartAsync(TestStore.Sqlite, Limits(12), With(liteClock));
        int step = 0;
        foreach (var (name, score, seconds) in Writes(200))
        {
            liteClock.Advance(TimeSpan.FromSeconds(seconds));
            pgClock.Advance(TimeSpan.FromSeconds(seconds));
            // Bytes are compared, not strings, because decoding could turn different invalid bytes
            // into the same U+FFFD. The text in the message is only for reading.
            byte[] a = await lite.GetBytesAsync(Add(name, score)), b = await pg.GetBytesAsync(Add(name, score));
            Assert.True(a.AsSpan().SequenceEqual(b), $"write {step++}:\nSQLite:\n{Encoding.UTF8.GetString(a)}\nPostgreSQL:\n{Encoding.UTF8.GetString(b)}");
        }
        Assert.Equal(await lite.GetBytesAsync($"{TestService.PublicCode}/pipe"), await pg.GetBytesAsync($"{TestService.PublicCode}/pipe"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Top_table_is_built_again_only_when_a_write_changes_the_top(string kind)
    {
        await using var place = await TestStore.CreateAsync(kind);
        // With three places, A, B and C fill the top, and C's 10 becomes the score to beat.
        await using var store = await place.OpenAsync(topSize: 3);
        var table = new TopTable(store);
        // Submits straight to the store and then reads the table, so any build the write calls for
        // has been done by the time the text is returned.
        async Task<string> Write(string name, int score, string date = "2026-03-01T12:00:00Z")
        {
            await store.SubmitAsync(new BoardEntry(name, score, 0, "", date));
            return Encoding.UTF8.GetString(await table.GetAsync(default));
        }

        // An empty board is an empty answer, with no header or line break.
        Assert.Equal("", Encoding.UTF8.GetString(await table.GetAsync(default)));
        await Write("A", 30);
        await Write("B", 20);
        Assert.Equal("A|30|0||2026-03-01T12:00:00Z\nB|20|0||2026-03-01T12:00:00Z\nC|10|0||2026-03-01T12:00:00Z\n", await Write("C", 10));
        // PostgreSQL notes the bottom entry of a full top in the background; until it has, writes err towards a build.
        if (store is PostgresBoardStore pg) await pg.CutWrite;
        // Filling the top costs builds of its own, so only the growth from here on is checked.
        long builds = table.Builds;

        await Write("D", 5);                                   // below the top
        await Write("C", 9);                                   // no better than C's best
        await Write("E", 10, "2026-03-01T12:00:01Z");          // ties C's score, but later
        await Write("D", 8);                                   // better, still below the top
        for (int i = 0; i < 5; i++) await table.GetAsync(default);
        Assert.Equal(builds, table.Builds);

        Assert.StartsWith("A|30|0||2026-03-01T12:00:00Z\nB|20|0||2026-03-01T12:00:00Z\nE|11|", await Write("E", 11)); // into the top
        Assert.Equal(builds + 1, table.Builds);
        Assert.StartsWith("A|31|", await Write("A", 31));     // a top entry rises
        Assert.Equal(builds + 2, table.Builds);
        // Writes that cause no build are still saved: D never reaches the top, yet it is counted
        // and found with its better score, 8.
        Assert.Equal(5, await store.CountAsync(default));
        Assert.Equal(new BoardEntry("D", 8, 0, "", "2026-03-01T12:00:00Z"), await store.FindAsync("D", default));
        // Names are told apart by case.
        Assert.Null(await store.FindAsync("d", default));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Top_is_read_through_the_index_without_sorting(string kind)
    {
        await using var place = await TestStore.CreateAsync(kind);
        // The block closes the store before the plan is read over a separate connection.
        await using (var store = await place.OpenAsync())
            for (int i = 0; i < 50; i++) await store.SubmitAsync(new BoardEntry("P" + i, i % 7, 0, "", "2026-03-01T12:00:00Z"));

        string plan;
        if (kind == TestStore.Sqlite)
        {
            using var c = new SqliteConnection($"Data Source={place.SqlitePath}");
            c.Open();
            using var cmd = c.CreateCommand();
            // Explains the store's own query text, so a change to that query or its index is
            // checked here.
            cmd.CommandText = "EXPLAIN QUERY PLAN " + SqliteBoardStore.TopSql;
            // Microsoft.Data.Sqlite will not run a command with an unbound parameter, even when
            // only the plan is wanted.
            cmd.Parameters.AddWithValue("$limit", 1000);
            using var r = cmd.ExecuteReader();
            // Column 3 of EXPLAIN QUERY PLAN holds the readable detail; a separate sorting step
            // would appear there as a TEMP B-TREE.
            var lines = new List<string>();
            while (r.Read()) lines.Add(r.GetString(3));
            plan = string.Join('\n', lines);
            Assert.Contains("USING INDEX scores_rank", plan);
            Assert.DoesNotContain("TEMP B-TREE", plan);
        }
        else
        {
            await using var c = new NpgsqlConnection(place.ConnectionString);
            await c.OpenAsync();
            // A table this small would be scanned whole; with scans out of the question, only an index in the
            // answer's order (texts compared byte for byte) serves without a sort.
            await using (var off = new NpgsqlCommand("SET enable_seqscan = off", c)) await off.ExecuteNonQueryAsync();
            // Must use the same connection as the SET above, which lasts only for its session. The
            // placeholder becomes a literal, so no parameter has to be bound.
            await using var cmd = new NpgsqlCommand("EXPLAIN " + PostgresBoardStore.TopSql.Replace("$1", "1000"), c);
            await using var r = await cmd.ExecuteReaderAsync();
            var lines = new List<string>();
            while (await r.ReadAsync()) lines.Add(r.GetString(0));
            plan = string.Join('\n', lines);
            Assert.Contains("Index Scan using scores_rank", plan);
            Assert.DoesNotContain("Sort", plan);
        }
    }

    /// <summary>Holds the store's write lock from outside, as a long commit would.</summary>
    static async Task<IAsyncDisposable> HoldWritesAsync(TestStore place)
    {
        if (place.Kind == TestStore.Sqlite)
        {
            // Without pooling, Dispose really closes the connection instead of keeping the file
            // open in a pool.
            var c = new SqliteConnection($"Data Source={place.SqlitePath};Pooling=False");
            c.Open();
            // A non-deferred transaction takes SQLite's write lock at once; a deferred one would
            // hold nothing until its first write.
            var tx = c.BeginTransaction(deferred: false);
            return new Held(() => { tx.Rollback(); c.Dispose(); return Task.CompletedTask; });
        }
        var pc = new NpgsqlConnection(place.ConnectionString);
        await pc.OpenAsync();
        var ptx = await pc.BeginTransactionAsync();
        // Locks the state row until the rollback. Plain PostgreSQL reads do not wait for row
        // locks, so only statements that need this row themselves are held up.
        await using (var lockState = new NpgsqlCommand("SELECT version FROM board_state FOR UPDATE", pc, ptx))
            await lockState.ExecuteScalarAsync();
        return new Held(async () => { await ptx.RollbackAsync(); await pc.DisposeAsync(); });
    }

    /// <summary>
    /// Releases the lock when the await using block ends, even if an assertion inside it throws.
    /// </summary>
    sealed class Held(Func<Task> release) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await release();
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Reads_are_answered_while_a_write_waits_for_its_commit(string kind)
    {
        // Declared before the service, which does not own it, so the database outlives the service
        // that uses it.
        await using var place = await TestStore.CreateAsync(kind);
        await using var service = await TestService.StartAsync(place);
        Assert.Equal(200, (await service.GetAsync(Add("Ann", 5))).Status);

        Task<(int Status, string Body)> write;
        await using (await HoldWritesAsync(place))
        {
            // Not awaited here: the lock is released only at the end of this block, so waiting
            // inside it would get stuck.
            write = service.GetAsync(Add("Bob", 9));
            // The write cannot commit while the lock is held; reads go on with the table as it stands.
            for (int i = 0; i < 5; i++)
            {
                // WhenAny hands back whichever task ends first, so getting the read itself shows
                // that it finished while the write was pending. Ann must still lead, as Bob's 9 is
                // not committed.
                var read = service.GetAsync($"{TestService.PublicCode}/pipe");
                Assert.Same(read, await Task.WhenAny(read, write));
                Assert.Equal(200, read.Result.Status);
                Assert.StartsWith("Ann|5|", read.Result.Body);
            }
            Assert.False(write.IsCompleted);
        }
        // The held request must now succeed without being sent again, and its answer must already
        // include its own write.
        var (status, body) = await write;
        Assert.Equal(200, status);
        Assert.StartsWith("Bob|9|", body);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Concurrent_writes_all_land_and_each_name_keeps_its_best(string kind)
    {
        await using var place = await TestStore.CreateAsync(kind);
        await using var store = await place.OpenAsync(topSize: 20);
        var table = new TopTable(store);
        var best = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        await Parallel.ForEachAsync(Enumerable.Range(0, 2000), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
        {
            // 7919 and 300 share no factor, so the 2000 writes reach all 300 names, six or seven
            // times each. For example, i = 1 and i = 301 both write N119, with 4729 and 3429; 4729
            // must remain whichever lands first.
            string name = "N" + (i * 7919 % 300);
            int score = i * 104729 % 5000;
            await store.SubmitAsync(new BoardEntry(name, score, 0, "", "2026-03-01T12:00:00Z"));
            // Taking the maximum gives the same result in whatever order the parallel writes get
            // here.
            best.AddOrUpdate(name, score, (_, old) => Math.Max(old, score));
            // Reads mixed in with the writes give the table a chance to keep an outdated answer,
            // which the final comparison would reveal.
            if (i % 10 == 0) await table.GetAsync(default);
        });

        Assert.Equal(best.Count, await store.CountAsync(default));
        foreach (var (name, score) in best) Assert.Equal(score, (await store.FindAsync(name, default))?.Score);
        // All dates are equal, so ties fall to the name. These names are plain ASCII, where
        // ordinal order equals byte order: "N10" comes before "N9".
        var expected = best.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(20)
            .Select(p => $"{p.Key}|{p.Value}|0||2026-03-01T12:00:00Z\n");
        Assert.Equal(string.Concat(expected), Encoding.UTF8.GetString(await table.GetAsync(default)));
    }
}
