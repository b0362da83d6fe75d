using System.Data.Common;
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging.Console;
using Rollway.Leaderboard.Stores;

namespace Rollway.Leaderboard;

/// <summary>The leaderboard service: one table, written under a private code and read under a public one, in pipe form.</summary>
internal static class LeaderboardServer
{
    /// <summary>Where the service listens when no address is given: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    const string PipeType = "text/plain; charset=utf-8";

    /// <summary>
    /// Builds the service from the command line, the settings files and the environment; <paramref name="overrides"/>
    /// (configuration keys) have the last word, and <paramref name="configure"/> may add services (a clock, a log)
    /// before it is built. Null, with a one-line <paramref name="error"/>, when it cannot run.
    /// </summary>
    public static WebApplication? Build(string[] args, out string? error, IReadOnlyDictionary<string, string>? overrides = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddInMemoryCollection(ServerOptions.FromEnvironment());
        builder.Configuration.AddCommandLine(args);
        if (overrides != null) builder.Configuration.AddInMemoryCollection(overrides.Select(p => KeyValuePair.Create(p.Key, (string?)p.Value)));

        var options = ServerOptions.Read(builder.Configuration, out error);
        if (options == null) return null;

        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(DefaultUrl);
        // Request paths hold the private code: the framework's lines that quote them stay off whatever the settings
        // say. The service writes its own request lines (RequestLog), with the code hidden.
        builder.Services.PostConfigure<LoggerFilterOptions>(LogGuard.Apply);
        // Under a flood the log drops lines rather than hold requests up.
        builder.Services.Configure<ConsoleLoggerOptions>(o => o.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite);
        builder.Services.AddSingleton(options);
        RequestLimits.Add(builder.Services, options);
        configure?.Invoke(builder);

        IBoardStore store;
        try
        {
            store = OpenStore(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException or ArgumentException
                                      or NotSupportedException or TimeoutException or InvalidOperationException)
        {
            error = $"the {(options.PostgreSql != null ? "PostgreSQL database" : $"database {options.DatabasePath}")} cannot be opened: {OneLine(e.Message)}";
            return null;
        }

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        app.UseMiddleware<RequestLog>();
        RequestLimits.Use(app, options);
        Map(app, options, store, app.Services.GetService<TimeProvider>() ?? TimeProvider.System);
        app.Logger.LogInformation("leaderboard in the {Store}, {Count} names; per address {Writes} writes and {Reads} reads every {Window} s, {Concurrent} requests at once",
            store.Description, store.CountAsync(default).GetAwaiter().GetResult(), options.WriteLimit, options.ReadLimit,
            options.LimitWindow.TotalSeconds, options.MaxConcurrentRequests);
        return app;
    }

    static IBoardStore OpenStore(ServerOptions options)
    {
        if (options.PostgreSql != null)
            return PostgresBoardStore.OpenAsync(options.PostgreSql, options.MaxEntries, options.PostgreSqlMaxStale).GetAwaiter().GetResult();
        // A full path (ServerOptions made it so): it has a folder, unless it is a root, where the file cannot be made anyway.
        if (Path.GetDirectoryName(options.DatabasePath) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        return SqliteBoardStore.Open(options.DatabasePath, options.MaxEntries);
    }

    internal static string OneLine(string s) => s.ReplaceLineEndings(" ");

    static void Map(WebApplication app, ServerOptions options, IBoardStore store, TimeProvider clock)
    {
        var privateCode = new AccessCode(options.PrivateCode);
        var publicCode = new AccessCode(options.PublicCode);
        var top = new TopTable(store);
        var log = app.Logger;

        app.MapGet("/{code}/add-pipe/{name}/{score}", async (HttpContext http, string code, string name, string score) =>
        {
            if (!privateCode.Matches(code)) return Results.NotFound();
            if (!int.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                return Results.BadRequest("the score must be a whole number from 0 to 2147483647\n");
            string clean = BoardName.Clean(RawName(http, "add-pipe") ?? name, options.MaxNameLength);
            if (clean.Length == 0) return Results.BadRequest("the name is empty once separators and control characters are removed\n");
            try
            {
                // Neither the write nor the answer is given up when the caller goes: an acknowledged write is committed.
                long version = await store.SubmitAsync(new BoardEntry(clean, value, 0, "", TopTable.DateText(clock.GetUtcNow())));
                return Results.Bytes(await top.GetAsync(version, CancellationToken.None), PipeType);
            }
            catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
            {
                return Unavailable(log, e);
            }
        }).RequireRateLimiting(RequestLimits.WritePolicy);

        app.MapGet("/{code}/pipe", async (HttpContext http, string code) =>
        {
            if (!publicCode.Matches(code)) return Results.NotFound();
            try
            {
                return Results.Bytes(await top.GetAsync(http.RequestAborted), PipeType);
            }
            catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
            {
                return Unavailable(log, e);
            }
        }).RequireRateLimiting(RequestLimits.ReadPolicy);

        DailyReplays.Map(app, options, privateCode, publicCode, clock, RawName);
    }

    internal static IResult Unavailable(ILogger log, Exception e)
    {
        log.LogWarning("the board's database failed: {Kind}: {Message}", e.GetType().Name, OneLine(e.Message));
        return Results.Text("the board's database is unavailable; try again shortly\n", PipeType, statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// The name as the request line sent it, percent-decoded here: the server leaves an escaped "/" escaped in the
    /// values it hands on, so a name would keep "%2F" where the client meant a slash. Null when the request line is not
    /// plainly "/code/add-pipe/name/score" or "/code/add-replay/name" (then the server's own reading is taken).
    /// </summary>
    static string? RawName(HttpContext http, string verb)
    {
        string? target = http.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(target) || target[0] != '/') return null;
        int q = target.IndexOf('?');
        if (q >= 0) target = target[..q];
        var parts = target.Split('/');
        if (parts.Length != (verb == "add-pipe" ? 5 : 4) || parts[2] != verb || parts.Any(p => PercentDecode(p) is "." or "..")) return null;
        return PercentDecode(parts[3]);
    }

    /// <summary>Percent-decodes a path segment as UTF-8; bytes that are no UTF-8 read as U+FFFD, as the server reads them.</summary>
    static string PercentDecode(string segment)
    {
        if (!segment.Contains('%')) return segment;
        var bytes = new List<byte>(segment.Length);
        for (int i = 0; i < segment.Length; i++)
        {
            if (segment[i] == '%' && i + 2 < segment.Length && char.IsAsciiHexDigit(segment[i + 1]) && char.IsAsciiHexDigit(segment[i + 2]))
            {
                bytes.Add(Convert.ToByte(segment.Substring(i + 1, 2), 16));
                i += 2;
            }
            else
            {
                bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(segment[i].ToString()));
            }
        }
        return System.Text.Encoding.UTF8.GetString(bytes.ToArray());
    }
}
