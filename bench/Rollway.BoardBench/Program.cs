/*
 * Measures the leaderboard service from outside, over HTTP, against a table made for the run. Main
 * parses the options, creates a Place, fills it in this process through the store classes, and
 * closes that store before the first Instance starts as a child process. Load.RunAsync then drives
 * the clients, with the cross-instance check and the optional kill beside them; each client keeps
 * its own tally, and the tallies are merged into one Result once the clients have ended. The
 * instances are stopped before the store is opened again to look up the acknowledged writes. The
 * exit code is 2 for bad options and 1 for lost writes or failed cross checks, otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Rollway.Leaderboard.Stores;

namespace Rollway.BoardBench;

/// <summary>
/// Load bench of the leaderboard service: starts one or more instances on loopback as child processes, fills their
/// table with N names, drives C concurrent clients with a mix of reads and writes, and prints requests per second and
/// latency percentiles. With several instances (PostgreSQL) it also checks, throughout the load, that a write through
/// one instance is read back through another; with --kill-after it SIGKILLs an instance mid-load, starts it again, and
/// afterwards checks the store for every acknowledged write.
/// </summary>
public static class Program
{
    const string Usage = """
        usage: Rollway.BoardBench [options]
          --store sqlite|postgresql   where the table is kept (default sqlite)
          --postgresql CONN           the PostgreSQL server (default: $ROLLWAY_BENCH_POSTGRESQL); a schema of its own is made and dropped
          --instances K               service instances; clients are spread over them (default 1)
          --names N                   names in the table before the load (default 100000)
          --clients C                 concurrent clients (default 200)
          --seconds S                 measured load (default 20), after --warmup W seconds of unmeasured load (default 3)
          --writes F                  share of requests that are writes, 0..1 (default 0.2)
          --kill-after S              SIGKILL instance 1 S seconds into the measured load, then start it again
          --top N                     entries in each answer (the service's MaxEntries, default 1000)
          --max-stale MS              on PostgreSQL, how long another instance's write may be missing from an
                                      instance's answers (the service's PostgreSqlMaxStaleMs, default 100; 0: every read asks)
        """;

    public static async Task<int> Main(string[] args)
    {
        Options o;
        try
        {
            o = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"rollway-board-bench: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Declared outside the try below, so it is disposed after the finally has ended the
        // instances: the schema and the folder go only when no service is using them.
        await using var place = await Place.CreateAsync(o);
        Console.WriteLine($"store: {place.Description}; {o.Instances} instance(s); {o.Names:N0} names; {o.Clients} clients; " +
                          $"{o.WriteShare:P0} writes; answers of {o.Top} entries");
        Console.WriteLine("the service's per-address rate limits are raised for the bench (every client here is 127.0.0.1): " +
                          $"{Limits.Writes:N0} writes and {Limits.Reads:N0} reads per {Limits.WindowSeconds} s, {Limits.Concurrent} requests at once");

        var clock = Stopwatch.StartNew();
        await place.FillAsync(o.Names, o.Top);
        Console.WriteLine($"filled {o.Names:N0} names in {clock.Elapsed.TotalSeconds:0.0} s");

        var instances = new List<Instance>();
        try
        {
            // An instance joins the list once it is listening. When a later one fails to start,
            // the finally still ends those already in the list.
            for (int i = 0; i < o.Instances; i++) instances.Add(await Instance.StartAsync(i + 1, place, o));
            var result = await Load.RunAsync(o, instances);
            result.Print(o);

            // Stopped gently, so that writes still in progress are finished before the store is
            // read back.
            foreach (var i in instances) await i.StopAsync();
            // Empty when the load made no writes (--writes 0). The cross check's own writes are
            // not in it; they are judged by CrossFailures.
            if (result.Acknowledged.Count > 0)
            {
                var (checkedNames, lost) = await place.CheckAsync(result.Acknowledged, o.Top);
                Console.WriteLine($"acknowledged writes: {result.AcknowledgedCount:N0} to {checkedNames:N0} names; " +
                                  $"missing from the store afterwards: {lost:N0}");
                if (lost > 0) return 1;
            }
            return result.CrossFailures > 0 ? 1 : 0;
        }
        finally
        {
            foreach (var i in instances) i.Dispose();
        }
    }
}

/// <summary>The service's limits as the bench sets them: far above what the load asks, so the figures measure the service.</summary>
static class Limits
{
    /// <summary>
    /// A client waits for each answer before its next request, so the default 200 clients and the
    /// one cross check stay well under Concurrent.
    /// </summary>
    public const int Writes = 1_000_000_000, Reads = 1_000_000_000, WindowSeconds = 60, Concurrent = 1024;
}

sealed class Options
{
    public string Store = "sqlite";
    public string? PostgreSql = Environment.GetEnvironmentVariable("ROLLWAY_BENCH_POSTGRESQL");
    public int Instances = 1, Names = 100_000, Clients = 200, Top = 1000, MaxStaleMs = Rollway.Leaderboard.ServerOptions.DefaultMaxStaleMs;
    /// <summary>
    /// A negative KillAfter means that nothing is killed; 0 is a real value and kills as the
    /// measured load begins.
    /// </summary>
    public double Seconds = 20, Warmup = 3, WriteShare = 0.2, KillAfter = -1;

    /// <summary>
    /// Starts from the field defaults and lets each option overwrite its field, so the last of a
    /// repeated option wins. Bad input of any kind ends in an ArgumentException, which Main turns
    /// into the usage text.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next option. When
            // the value is missing i has not moved, and args[i] still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // NumberStyles.None takes digits only: "-5", "+5" and "100,000" are refused, as is a
            // number too large for an int. Next has already moved i here, so the option's name is
            // at i - 1.
            int Int(int min) => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min
                ? v : throw new ArgumentException($"{args[i - 1]} needs a whole number of at least {min}");
            // The invariant culture makes the decimal sign a point on every machine. "NaN" parses
            // but fails both comparisons, so it is refused like a number out of range.
            double Real(double min, double max) => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= min && v <= max
                ? v : throw new ArgumentException($"{args[i - 1]} needs a number from {min} to {max}");
            switch (args[i])
            {
                case "--store": o.Store = Next(); break;
                case "--postgresql": o.PostgreSql = Next(); break;
                case "--instances": o.Instances = Int(1); break;
                case "--names": o.Names = Int(0); break;
                case "--clients": o.Clients = Int(1); break;
                case "--seconds": o.Seconds = Real(1, 3600); break;
                case "--warmup": o.Warmup = Real(0, 600); break;
                case "--writes": o.WriteShare = Real(0, 1); break;
                case "--kill-after": o.KillAfter = Real(0, 3600); break;
                case "--top": o.Top = Int(1); break;
                case "--max-stale": o.MaxStaleMs = Int(0); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Rules that join two options are checked after the loop, because the options may come in
        // any order.
        if (o.Store is not ("sqlite" or "postgresql")) throw new ArgumentException("--store is sqlite or postgresql");
        if (o.Store == "postgresql" && string.IsNullOrWhiteSpace(o.PostgreSql))
            throw new ArgumentException("--store postgresql needs --postgresql CONN or ROLLWAY_BENCH_POSTGRESQL");
        if (o.Store == "sqlite" && o.Instances > 1) throw new ArgumentException("SQLite serves one instance; use --store postgresql for several");
        // With the default 20 seconds, 19.9 passes and 20 is refused. The default of -1 passes for
        // every length, since --seconds is at least 1.
        if (o.KillAfter >= o.Seconds) throw new ArgumentException("--kill-after must fall within --seconds");
        return o;
    }

    /// <summary>
    /// Shared by the fill and the load, so that the load's writes hit names already in the table.
    /// Six digits is the least width, not a limit: 42 gives P000042 and 1234567 gives P1234567.
    /// </summary>
    public static string Name(int i) => "P" + i.ToString("D6", CultureInfo.InvariantCulture);
}

/// <summary>The bench's own table: a temporary SQLite file, or a schema of its own on the PostgreSQL server.</summary>
sealed class Place : IAsyncDisposable
{
    readonly Options o;
    readonly string folder;
    /// <summary>
    /// Null exactly when the store is SQLite; ConnectionString is null in the same case.
    /// </summary>
    readonly string? schema;

    Place(Options o, string folder, string? schema, string? connectionString)
    {
        this.o = o;
        this.folder = folder;
        this.schema = schema;
        ConnectionString = connectionString;
    }

    public string SqlitePath => Path.Combine(folder, "board.db");
    /// <summary>The PostgreSQL connection string, its search path set to the bench's schema; null for SQLite.</summary>
    public string? ConnectionString { get; }
    public string Description => schema == null ? $"SQLite {SqlitePath}" : $"PostgreSQL, schema {schema}";

    public static async Task<Place> CreateAsync(Options o)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-board-bench-" + Guid.NewGuid().ToString("N"));
        // Made for both stores, since the instances' logs go here as well as the SQLite file.
        Directory.CreateDirectory(folder);
        if (o.Store == "sqlite") return new Place(o, folder, null, null);
        // An identifier cannot be passed as an SQL parameter, so the name goes into the
        // statement's text. Lower-case letters, digits and an underscore need no quoting and are
        // not changed by PostgreSQL's case folding.
        string schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(o.PostgreSql))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // With the search path set, table names without a schema resolve to the bench's own one,
        // for the fill, the check and the services alike, and other tables on that server are left
        // alone.
        return new Place(o, folder, schema, new NpgsqlConnectionStringBuilder(o.PostgreSql) { SearchPath = schema }.ToString());
    }

    public string LogPath(int instance) => Path.Combine(folder, $"instance-{instance}.log");

    /// <summary>The service's settings that put its table here, as command-line options.</summary>
    public IEnumerable<string> Settings() => schema == null
        ? [$"--Leaderboard:Database={SqlitePath}"]
        : [$"--Leaderboard:PostgreSql={ConnectionString}"];

    /// <summary>
    /// Called once for the fill and once for the check; each caller disposes its store, so none is
    /// held open during the load.
    /// </summary>
    async Task<IBoardStore> OpenAsync(int top) => ConnectionString is { } postgreSql
        ? await PostgresBoardStore.OpenAsync(postgreSql, top, TimeSpan.Zero)
        : SqliteBoardStore.Open(SqlitePath, top);

    /// <summary>Writes <paramref name="names"/> names with scores from a fixed sequence, through the store as the service writes.</summary>
    public async Task FillAsync(int names, int top)
    {
        await using var store = await OpenAsync(top);
        var table = new TopTable(store);
        string date = TopTable.DateText(DateTimeOffset.UtcNow);
        await Parallel.ForEachAsync(Enumerable.Range(0, names), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        {
            // The score depends on i alone, so every run fills the same table although 64
            // submissions run at once. int times uint is computed as long, the cast keeps the low
            // 32 bits, and the remainder gives 0 to 999999: i = 1 gives 435761; i = 2 gives
            // 5308871522, cut to 1013904226, so 904226.
            await store.SubmitAsync(new BoardEntry(Options.Name(i), (int)((uint)(i * 2654435761u) % 1_000_000), 0, "", date));
            // Now and then the table is read, as the service's answers read it, which keeps the store's view of the top current.
            if (i % 500 == 0) await table.GetAsync(default);
        });
    }

    /// <summary>Looks up every acknowledged write: the store must hold at least the best acknowledged score of each name.</summary>
    public async Task<(int Names, int Lost)> CheckAsync(IReadOnlyDictionary<string, int> acknowledged, int top)
    {
        await using var store = await OpenAsync(top);
        int lost = 0;
        foreach (var (name, score) in acknowledged)
        {
            var e = await store.FindAsync(name, default);
            // A higher score is accepted, because the fill may have given the name more, or a
            // write whose answer never arrived may still have been stored. A missing name counts
            // as lost.
            if (e == null || e.Score < score) lost++;
        }
        // The first figure counts distinct names, which can be fewer than the acknowledged writes.
        return (acknowledged.Count, lost);
    }

    public async ValueTask DisposeAsync()
    {
        if (schema != null)
        {
            // Closes this process's idle pooled connections before the schema they were opened on
            // is dropped.
            NpgsqlConnection.ClearAllPools();
            // Connects with the server's original string, as the creation did, not with the one
            // whose search path is the schema being dropped.
            await using var c = new NpgsqlConnection(o.PostgreSql);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // A temporary folder that cannot be removed must not replace the bench's result with an
        // exception.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>One service instance: a child process on a loopback port of its own, its output kept in a log file.</summary>
sealed class Instance : IDisposable
{
    readonly int number;
    readonly Place place;
    readonly Options options;
    Process? process;
    StreamWriter? log;

    Instance(int number, Place place, Options options)
    {
        this.number = number;
        this.place = place;
        this.options = options;
    }

    /// <summary>"http://127.0.0.1:PORT/" once started; the port is kept across restarts.</summary>
    public string BaseAddress { get; private set; } = "";
    public int Number => number;
    /// <summary>
    /// Volatile because the client tasks read it while Kill and StartAsync change it from another
    /// thread. It steers clients away from an instance that is being restarted.
    /// </summary>
    public volatile bool Down;

    public static async Task<Instance> StartAsync(int number, Place place, Options options)
    {
        var i = new Instance(number, place, options);
        await i.StartAsync();
        return i;
    }

    /// <summary>
    /// Serves both the first start and the restart after a kill. It returns only when the service
    /// has printed its address, and throws if it exits first or stays silent for 60 seconds.
    /// </summary>
    public async Task StartAsync()
    {
        // The dotnet command sets DOTNET_HOST_PATH for what it runs, so the child uses the same
        // host; without it, dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollway.Leaderboard.dll"));
        // The port the first start was given is kept, so that clients find a restarted instance where it was.
        info.ArgumentList.Add("--urls");
        // Port 0 lets the system choose a free port, which is then learnt from the service's
        // output.
        info.ArgumentList.Add(BaseAddress.Length > 0 ? BaseAddress.TrimEnd('/') : "http://127.0.0.1:0");
        foreach (var s in place.Settings()) info.ArgumentList.Add(s);
        foreach (var s in new[]
        {
            $"--Leaderboard:PrivateCode={PrivateCode}", $"--Leaderboard:PublicCode={PublicCode}",
            $"--Leaderboard:MaxEntries={options.Top}", $"--Leaderboard:PostgreSqlMaxStaleMs={options.MaxStaleMs}",
            $"--Leaderboard:WriteLimit={Limits.Writes}", $"--Leaderboard:ReadLimit={Limits.Reads}",
            $"--Leaderboard:LimitWindowSeconds={Limits.WindowSeconds}", $"--Leaderboard:MaxConcurrentRequests={Limits.Concurrent}",
        })
            info.ArgumentList.Add(s);
        // Turns on the server garbage collector in the child, so the figures hold for that mode.
        info.Environment["DOTNET_gcServer"] = "1";

        // Opened at the first start and kept, so a restarted instance goes on writing to the same
        // log.
        var output = log ??= new StreamWriter(place.LogPath(number), append: true) { AutoFlush = true };
        // Without this option the code awaiting the address could run inside the output callback
        // that sets it and hold up the reading of further lines.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = process = Process.Start(info) ?? throw new InvalidOperationException($"instance {number} could not be started");
        void Line(string? line)
        {
            // A null line marks the end of a stream.
            if (line == null) return;
            // Standard output and standard error are read on different threads, and a StreamWriter
            // does not allow writes at the same time.
            lock (output) output.WriteLine(line);
            int at = line.IndexOf("Now listening on: ", StringComparison.Ordinal);
            // 18 is the length of "Now listening on: ", so what remains is the address.
            // TrySetResult ignores a second such line instead of throwing.
            if (at >= 0) listening.TrySetResult(line[(at + 18)..].Trim());
        }
        started.OutputDataReceived += (_, e) => Line(e.Data);
        started.ErrorDataReceived += (_, e) => Line(e.Data);
        // Reading goes on for the life of the process; if nobody read the pipes, the child would
        // block once they were full.
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        var exited = started.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
            throw new InvalidOperationException($"instance {number} did not start; see {place.LogPath(number)}");
        // Leaves exactly one slash at the end, as the clients append paths that start without one.
        BaseAddress = (await listening.Task).TrimEnd('/') + "/";
        // Set last, so that clients turn to the instance only once it listens and its address is
        // in place.
        Down = false;
    }

    /// <summary>
    /// The services get both codes as settings at start, and the clients put them in their paths:
    /// the private one to add a score, the public one to read the table.
    /// </summary>
    public const string PrivateCode = "bench-private-51c0e7";
    public const string PublicCode = "bench-public-8a2d94";

    /// <summary>Ends the process at once, as a crash or an out-of-memory kill would (SIGKILL).</summary>
    public void Kill()
    {
        // Set before the kill, so that clients stop choosing this instance while it dies. Requests
        // already under way still fail and are counted as having no answer.
        Down = true;
        if (process is not { } p) return;
        p.Kill();
        // The restart uses the same port, so the old process must be gone before StartAsync runs.
        p.WaitForExit();
    }

    /// <summary>Stops the instance as its host would (SIGTERM), letting it finish what it was doing.</summary>
    public async Task StopAsync()
    {
        if (process is not { } p || p.HasExited) return;
        // Process.Kill would end the service at once, so the system's kill command is used to send
        // SIGTERM.
        using (var term = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)]))
            term.WaitForExit();
        // After 30 seconds without an exit the process is ended by force, so a hanging service
        // cannot hold up the bench.
        if (!p.WaitForExit(30_000)) p.Kill();
        // Unlike the wait with a time limit above, this one also waits until the redirected output
        // has been read to its end, which completes the log.
        await p.WaitForExitAsync();
    }

    public void Dispose()
    {
        if (process is { } p)
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        log?.Dispose();
    }
}

/// <summary>What the load measured.</summary>
sealed class Result
{
    public double Seconds;
    /// <summary>
    /// Requests is Reads plus Writes: requests that got an answer, whatever its status. Failures
    /// are outside it and outside the latencies.
    /// </summary>
    public long Requests, Reads, Writes, Failures;
    public Dictionary<int, long> Statuses = new();
    public double[] Latencies = [];
    /// <summary>
    /// The best acknowledged score of each name, while AcknowledgedCount counts the writes. Both
    /// include the warm-up, so they can exceed Writes.
    /// </summary>
    public Dictionary<string, int> Acknowledged = new();
    public long AcknowledgedCount;
    public int CrossChecks, CrossFailures, CrossLate;
    public double CrossWorstMs;
    /// <summary>
    /// Seconds from the start of the measured load; -1 when nothing was killed.
    /// </summary>
    public double KilledAt = -1, RestartedAt = -1;

    /// <summary>
    /// Nearest rank on an array that must already be sorted, with p from 0 to 1. For 150 values and
    /// p = 0.99, 148.5 rounds up to 149 and the index is 148, the 149th value. p = 1 gives the
    /// largest, and the clamp turns the -1 of p = 0 into the first.
    /// </summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public void Print(Options o)
    {
        Console.WriteLine($"requests: {Requests:N0} in {Seconds:0.0} s = {Requests / Seconds:N0} requests/s ({Reads:N0} reads, {Writes:N0} writes)");
        Console.WriteLine($"latency: p50 {Percentile(Latencies, 0.5):0.0} ms, p99 {Percentile(Latencies, 0.99):0.0} ms, max {Percentile(Latencies, 1):0.0} ms");
        Console.WriteLine("answers: " + string.Join(", ", Statuses.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value:N0}")) +
                          $"; failed (no answer): {Failures:N0}");
        if (KilledAt >= 0)
            Console.WriteLine($"instance 1 SIGKILLed at {KilledAt:0.0} s and started again at {RestartedAt:0.0} s");
        if (o.Instances > 1)
        {
            Console.WriteLine($"cross-instance: {CrossChecks - CrossLate - CrossFailures} of {CrossChecks} writes through one instance were in the next read through another");
            Console.WriteLine($"cross-instance: {CrossLate} came in a later read, the last {CrossWorstMs:0.0} ms after the write was sent " +
                              $"(bound {(o.Store == "postgresql" ? o.MaxStaleMs : 0)} ms); {CrossFailures} not within the bound");
        }
    }
}

static class Load
{
    public static async Task<Result> RunAsync(Options o, List<Instance> instances)
    {
        // One HttpClient serves all clients. Connections are not capped, so no client queues for
        // one and the wait does not enter the latencies; they are also not replaced by age during
        // the run.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            ConnectTimeout = TimeSpan.FromSeconds(5),
        })
        { Timeout = TimeSpan.FromSeconds(30) };

        var total = Stopwatch.StartNew();
        // Both are read against the one clock above, which the clients, the cross check and the
        // kill times share.
        double warmup = o.Warmup, end = o.Warmup + o.Seconds;
        var result = new Result();
        // One slot per client, written only by that client's task and read after all of them have
        // ended, so no lock is needed.
        var perClient = new ClientTally[o.Clients];
        using var stop = new CancellationTokenSource();

        var clients = Enumerable.Range(0, o.Clients).Select(c => Task.Run(async () =>
        {
            var tally = perClient[c] = new ClientTally();
            // A seed of its own gives each client a different sequence of choices that repeats
            // from run to run.
            var random = new Random(1000 + c);
            // Deals the clients out in turn: 200 clients over 3 instances make 67, 67 and 66.
            int home = c % instances.Count;
            while (true)
            {
                // Taken before the request, and it alone decides where the request belongs: one
                // begun in the warm-up is not counted even if it ends later, and one begun just
                // before the end is counted in full.
                double now = total.Elapsed.TotalSeconds;
                if (now >= end) break;
                // Like a load balancer: a client whose instance is down goes to the next one that is up.
                var target = instances[home];
                // With three instances and home 1 the order is 1, 2, 0. The search starts from
                // home each time, so clients return to a restarted instance by themselves.
                for (int k = 1; target.Down && k < instances.Count; k++) target = instances[(home + k) % instances.Count];
                // With every instance down no request is sent, so the outage shows as fewer
                // requests and not as failures.
                if (target.Down) { await Task.Delay(20); continue; }

                bool write = random.NextDouble() < o.WriteShare;
                string name = ""; // a write's
                int score = 0;
                string path;
                // One write in ten takes a new name. The client's number in it keeps clients from
                // colliding without talking to each other: the third from client 7 is N007-000002.
                // With --names 0 the other writes go to P000000.
                if (write)
                {
                    // Mostly names already on the board, some new ones; scores of the same spread as the fill.
                    name = random.Next(10) == 0 ? $"N{c:D3}-{tally.NewNames++:D6}" : Options.Name(random.Next(Math.Max(1, o.Names)));
                    score = random.Next(1_000_000);
                    path = $"{Instance.PrivateCode}/add-pipe/{name}/{score}";
                }
                else
                {
                    path = $"{Instance.PublicCode}/pipe";
                }
                long start = Stopwatch.GetTimestamp();
                int status;
                try
                {
                    // Waits for the whole body, so the latency covers the transfer of the table
                    // and not just the headers.
                    using var response = await http.GetAsync(target.BaseAddress + path, HttpCompletionOption.ResponseContentRead);
                    status = (int)response.StatusCode;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // 0 stands for no answer: the connection was refused or broken, or the time
                    // limit passed.
                    status = 0;
                }
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Comes before the warm-up test, because an acknowledged write must survive
                // whenever it was made. A write without an answer may or may not be stored, so it
                // is not recorded.
                if (write && status == 200) tally.Acknowledge(name, score);
                if (now < warmup) continue;
                if (status == 0) { tally.Failures++; continue; }
                tally.Count(status, write, ms);
            }
        })).ToList();

        var cross = instances.Count > 1 ? Task.Run(() => CrossCheck(o, http, instances, total, warmup, end, result)) : Task.CompletedTask;
        if (o.KillAfter >= 0)
        {
            // The clients are already running, so the warm-up is added to place the kill within
            // the measured load.
            await Task.Delay(TimeSpan.FromSeconds(warmup + o.KillAfter));
            instances[0].Kill();
            result.KilledAt = total.Elapsed.TotalSeconds - warmup;
            // The clients go on while this waits. RestartedAt is therefore the moment the instance
            // listens again, not the moment its process was launched.
            await instances[0].StartAsync();
            result.RestartedAt = total.Elapsed.TotalSeconds - warmup;
        }
        await Task.WhenAll(clients);
        // The check still uses the shared HttpClient and writes to result, so it must end before
        // this method returns.
        await cross;
        // The planned length, not the elapsed time: only requests begun within it were counted.
        result.Seconds = o.Seconds;

        var latencies = new List<double>();
        foreach (var t in perClient)
        {
            result.Reads += t.Reads;
            result.Writes += t.Writes;
            result.Failures += t.Failures;
            foreach (var (s, n) in t.Statuses) result.Statuses[s] = result.Statuses.GetValueOrDefault(s) + n;
            latencies.AddRange(t.Latencies);
            // Several clients can write the same filled name, so the best of their scores is kept:
            // 700 from one and 300 from another give 700.
            foreach (var (name, score) in t.Acknowledged)
                result.Acknowledged[name] = Math.Max(result.Acknowledged.GetValueOrDefault(name), score);
            result.AcknowledgedCount += t.AcknowledgedCount;
        }
        result.Requests = result.Reads + result.Writes;
        result.Latencies = latencies.ToArray();
        // Result.Percentile needs the values in ascending order.
        Array.Sort(result.Latencies);
        return result;
    }

    /// <summary>
    /// Every 100 ms: a write of a new name above every other through one instance, then a read through the next; when
    /// the write is not in that read, reads again until it is, and counts the write as failed when it took longer than
    /// the service's bound.
    /// </summary>
    static async Task CrossCheck(Options o, HttpClient http, List<Instance> instances, Stopwatch total, double warmup, double end, Result result)
    {
        int n = 0;
        while (total.Elapsed.TotalSeconds < end)
        {
            await Task.Delay(100);
            if (total.Elapsed.TotalSeconds < warmup) continue;
            // The pair moves on with n, so each instance takes its turn at both ends: with three,
            // the third writes and the first reads. With two, the direction alternates.
            var writer = instances[n % instances.Count];
            var reader = instances[(n + 1) % instances.Count];
            n++;
            // n has already moved on, so a skipped turn leaves a gap in the names and the next
            // turn tries another pair.
            if (writer.Down || reader.Down) continue;
            string name = $"Check{n:D5}";
            try
            {
                // The first check scores 2000000001, far above the load's 999999, and each later
                // one is higher still. The newest check therefore belongs on the first line of the
                // answer, and looking at the start of the body is enough. An int leaves room for
                // over 147 million checks.
                int score = 2_000_000_000 + n; // above the fill's and the load's scores, and above the checks before
                // Timed from the write's request, before its commit: any lag counted here is at least the lag from the commit.
                long sent = Stopwatch.GetTimestamp();
                using var w = await http.GetAsync($"{writer.BaseAddress}{Instance.PrivateCode}/add-pipe/{name}/{score}");
                if (!w.IsSuccessStatusCode) continue;
                string expected = $"{name}|{score}|";
                string body = await http.GetStringAsync($"{reader.BaseAddress}{Instance.PublicCode}/pipe");
                result.CrossChecks++;
                if (body.StartsWith(expected, StringComparison.Ordinal)) continue;
                // Not in the next read: read again until it is, and count it a failure when it took longer than the bound.
                double bound = o.Store == "postgresql" ? o.MaxStaleMs : 0, lateMs;
                // Goes on for up to a second past the bound, then gives up, so a write that never
                // appears cannot stall the checks.
                do
                {
                    body = await http.GetStringAsync($"{reader.BaseAddress}{Instance.PublicCode}/pipe");
                    lateMs = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                } while (!body.StartsWith(expected, StringComparison.Ordinal) && lateMs < bound + 1000);
                // Finding the write is not enough; it must also be in time. With a bound of 100
                // ms, a write seen after 80 ms is late but allowed, and one seen after 130 ms is a
                // failure. The time includes the read that found it.
                if (body.StartsWith(expected, StringComparison.Ordinal) && lateMs <= bound)
                {
                    result.CrossLate++;
                    result.CrossWorstMs = Math.Max(result.CrossWorstMs, lateMs);
                }
                else
                {
                    result.CrossFailures++;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // An instance killed between the two requests: not a check.
            }
        }
    }

    /// <summary>
    /// Used by a single task while the load runs, hence plain fields and collections.
    /// </summary>
    sealed class ClientTally
    {
        public long Reads, Writes, Failures, AcknowledgedCount;
        public int NewNames;
        public readonly Dictionary<int, long> Statuses = new();
        public readonly List<double> Latencies = new(4096);
        public readonly Dictionary<string, int> Acknowledged = new();

        /// <summary>
        /// Takes measured requests that got an answer; the latencies therefore include answers with
        /// an error status.
        /// </summary>
        public void Count(int status, bool write, double ms)
        {
            if (write) Writes++; else Reads++;
            Statuses[status] = Statuses.GetValueOrDefault(status) + 1;
            Latencies.Add(ms);
        }

        public void Acknowledge(string name, int score)
        {
            AcknowledgedCount++;
            // A name not seen before reads as 0, which is harmless since the load's scores are
            // never negative.
            Acknowledged[name] = Math.Max(Acknowledged.GetValueOrDefault(name), score);
        }
    }
}
