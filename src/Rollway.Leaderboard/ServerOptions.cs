using System.Globalization;
using Rollway.Common;

namespace Rollway.Leaderboard;

/// <summary>What the service needs to run: its two codes, its store and its limits, read from the configuration.</summary>
internal sealed class ServerOptions
{
    public const string Section = "Leaderboard";
    public const string PrivateCodeVariable = "ROLLWAY_LEADERBOARD_PRIVATE_CODE";
    public const string PublicCodeVariable = "ROLLWAY_LEADERBOARD_PUBLIC_CODE";
    public const string DatabaseVariable = "ROLLWAY_LEADERBOARD_DATABASE";
    public const string PostgreSqlVariable = "ROLLWAY_LEADERBOARD_POSTGRESQL";
    public const int MinCodeLength = 8;
    public const int MaxEntriesLimit = 4000;
    public const int MaxNameLengthLimit = 64;

    /// <summary>
    /// A tenth of a second: well under what a person can tell apart from "at once" when a table changes, and shorter
    /// than a request to the service takes over the internet; a player's own score is in the answer to its write.
    /// </summary>
    public const int DefaultMaxStaleMs = 100;

    /// <summary>A megabyte: a five-minute run's replay is well under a tenth of that.</summary>
    public const int DefaultMaxReplayBytes = 1 << 20;

    /// <summary>Two hours of frames at 60 a second (one at 120), from the launch: longer than any daily run a person plays.</summary>
    public const int DefaultMaxReplayFrames = 432_000;

    public required string PrivateCode { get; init; }
    public required string PublicCode { get; init; }
    public required string DatabasePath { get; init; }
    public int MaxEntries { get; private init; }
    public int MaxNameLength { get; private init; }

    /// <summary>A PostgreSQL connection string; when set, the table is kept there instead of in <see cref="DatabasePath"/>. A secret (it may hold a password).</summary>
    public string? PostgreSql { get; private init; }

    /// <summary>
    /// On PostgreSQL, longest a write through another instance may be missing from this one's answers (0: every read
    /// asks the database). The instance that took a write always answers with it.
    /// </summary>
    public TimeSpan PostgreSqlMaxStale { get; private init; }

    /// <summary>Writes (add-pipe requests) one client address may make in each <see cref="LimitWindow"/>.</summary>
    public int WriteLimit { get; private init; }

    /// <summary>Reads (pipe requests) one client address may make in each <see cref="LimitWindow"/>.</summary>
    public int ReadLimit { get; private init; }

    public TimeSpan LimitWindow { get; private init; }

    /// <summary>Requests served at once; up to <see cref="RequestQueue"/> more wait for a turn, and any beyond are turned away.</summary>
    public int MaxConcurrentRequests { get; private init; }

    public int RequestQueue { get; private init; }

    /// <summary>Replays played again at once, each on a thread of its own.</summary>
    public int ReplayWorkers { get; private init; }

    /// <summary>Replays that may wait for a worker; a submission beyond them is answered 503 with Retry-After.</summary>
    public int ReplayQueue { get; private init; }

    /// <summary>Largest replay body taken, in bytes; a larger one is refused (413) before it is read.</summary>
    public int MaxReplayBytes { get; private init; }

    /// <summary>Most frames a replay may ask to be played (its launch to the end of its run); more is refused (413) unplayed.</summary>
    public int MaxReplayFrames { get; private init; }

    /// <summary>Longest one replay may take to play; beyond, it is given up and the submission answered 503.</summary>
    public TimeSpan ReplayTimeout { get; private init; }

    /// <summary>How long after midnight UTC the day before's daily run is still taken (a run that began before midnight ends after it).</summary>
    public TimeSpan DailyGrace { get; private init; }

    /// <summary>Addresses of the proxies or load balancers whose X-Forwarded-For names the client; empty: the connection's address is the client's.</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; private init; } = [];

    /// <summary>The environment's names for the settings, as configuration keys (so the usual order of sources holds).</summary>
    public static Dictionary<string, string?> FromEnvironment()
    {
        var d = new Dictionary<string, string?>();
        void Take(string variable, string key)
        {
            var v = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(v)) d[$"{Section}:{key}"] = v;
        }
        Take(PrivateCodeVariable, "PrivateCode");
        Take(PublicCodeVariable, "PublicCode");
        Take(DatabaseVariable, "Database");
        Take(PostgreSqlVariable, "PostgreSql");
        return d;
    }

    /// <summary>Reads and checks the options; null with a one-line <paramref name="error"/> when the service cannot run.</summary>
    public static ServerOptions? Read(IConfiguration config, out string? error)
    {
        var s = config.GetSection(Section);
        string? priv = s["PrivateCode"]?.Trim(), pub = s["PublicCode"]?.Trim();
        error = CheckCode(priv, "private", PrivateCodeVariable, "PrivateCode") ?? CheckCode(pub, "public", PublicCodeVariable, "PublicCode");
        if (error == null && priv == pub) error = "the private and the public code are the same; give them different values";
        int maxEntries = 0, maxName = 0, writes = 0, reads = 0, window = 0, concurrent = 0, queue = 0, stale = 0;
        int replayWorkers = 0, replayQueue = 0, replayBytes = 0, replayFrames = 0, replaySeconds = 0, graceMinutes = 0;
        error ??= ParseLimit(s, "MaxEntries", 1000, MaxEntriesLimit, out maxEntries) ?? ParseLimit(s, "MaxNameLength", 32, MaxNameLengthLimit, out maxName)
            ?? ParseLimit(s, "WriteLimit", 30, int.MaxValue, out writes) ?? ParseLimit(s, "ReadLimit", 120, int.MaxValue, out reads)
            ?? ParseLimit(s, "LimitWindowSeconds", 60, 3600, out window)
            ?? ParseLimit(s, "MaxConcurrentRequests", 256, 100_000, out concurrent) ?? ParseLimit(s, "RequestQueue", 512, 1_000_000, out queue, min: 0)
            ?? ParseLimit(s, "PostgreSqlMaxStaleMs", DefaultMaxStaleMs, (int)Stores.PostgresBoardStore.MaxStaleLimit.TotalMilliseconds, out stale, min: 0)
            ?? ParseLimit(s, "ReplayWorkers", Math.Max(1, Environment.ProcessorCount / 4), 256, out replayWorkers)
            ?? ParseLimit(s, "ReplayQueue", 32, 100_000, out replayQueue)
            ?? ParseLimit(s, "MaxReplayBytes", DefaultMaxReplayBytes, Rollway.Online.ReplayVerification.MaxFileBytes, out replayBytes, min: 64)
            ?? ParseLimit(s, "MaxReplayFrames", DefaultMaxReplayFrames, Rollway.Online.ReplayVerification.MaxFrames, out replayFrames)
            ?? ParseLimit(s, "ReplayTimeoutSeconds", 120, 3600, out replaySeconds)
            ?? ParseLimit(s, "DailyGraceMinutes", 30, 720, out graceMinutes, min: 0);
        var proxies = new List<System.Net.IPAddress>();
        foreach (var part in (s["TrustedProxies"] ?? "").Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (System.Net.IPAddress.TryParse(part, out var ip)) proxies.Add(ip);
            else error ??= $"{Section}:TrustedProxies holds \"{part}\", which is no IP address";
        }
        // No code means an error was given above.
        if (error != null || priv == null || pub == null) return null;
        string? db = s["Database"], postgreSql = s["PostgreSql"]?.Trim();
        if (string.IsNullOrWhiteSpace(db)) db = Path.Combine(DataFolders.DefaultServiceData(), "board.db");
        return new ServerOptions
        {
            PrivateCode = priv, PublicCode = pub, DatabasePath = Path.GetFullPath(db), MaxEntries = maxEntries, MaxNameLength = maxName,
            PostgreSql = string.IsNullOrEmpty(postgreSql) ? null : postgreSql,
            PostgreSqlMaxStale = TimeSpan.FromMilliseconds(stale),
            WriteLimit = writes, ReadLimit = reads, LimitWindow = TimeSpan.FromSeconds(window),
            MaxConcurrentRequests = concurrent, RequestQueue = queue, TrustedProxies = proxies,
            ReplayWorkers = replayWorkers, ReplayQueue = replayQueue, MaxReplayBytes = replayBytes, MaxReplayFrames = replayFrames,
            ReplayTimeout = TimeSpan.FromSeconds(replaySeconds), DailyGrace = TimeSpan.FromMinutes(graceMinutes),
        };
    }

    static string? CheckCode(string? code, string which, string variable, string key)
    {
        if (string.IsNullOrEmpty(code))
            return $"no {which} code: set {variable} (or {Section}:{key} in appsettings.json)";
        if (code.Length < MinCodeLength)
            return $"the {which} code is shorter than {MinCodeLength} characters";
        foreach (char c in code)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~'))
                return $"the {which} code may hold only letters, digits, '-', '_', '.' and '~'";
        return null;
    }

    static string? ParseLimit(IConfigurationSection s, string key, int fallback, int max, out int value, int min = 1)
    {
        value = fallback;
        string? text = s[key];
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return null;
        return $"{Section}:{key} must be a whole number from {min} to {max}, not \"{text}\"";
    }
}
