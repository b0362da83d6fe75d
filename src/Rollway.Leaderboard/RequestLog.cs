using System.Diagnostics;
using System.Text;

namespace Rollway.Leaderboard;

/// <summary>
/// One log line per request: method, path, status, time taken and client address. The access code, the first part of
/// every path, is written as "&lt;code&gt;", and so is anything else in the path that spells a code; the rest is written
/// escaped, so that no name can break or forge a line.
/// </summary>
internal sealed class RequestLog(RequestDelegate next, ILoggerFactory loggers, ServerOptions options)
{
    /// <summary>The log category: set its level to Warning to turn the request lines off.</summary>
    public const string Category = "Rollway.Leaderboard.Requests";

    public const string CodeMark = "<code>";

    const int MaxPathLength = 300;

    readonly ILogger log = loggers.CreateLogger(Category);
    readonly string[] codes = [options.PrivateCode, options.PublicCode];

    public async Task InvokeAsync(HttpContext http)
    {
        if (!log.IsEnabled(LogLevel.Information))
        {
            await next(http);
            return;
        }
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            log.LogInformation("{Method} {Path} {Status} {Milliseconds:0.0} ms {Client}", http.Request.Method,
                ShownPath(http.Request.Path.Value, codes), http.Response.StatusCode, ms, RequestLimits.ClientKey(http.Connection.RemoteIpAddress));
        }
    }

    /// <summary>The (decoded) path as the log shows it: its first segment and every spelling of a code hidden, the rest escaped, cut to a bounded length.</summary>
    public static string ShownPath(string? path, IReadOnlyList<string> codes)
    {
        if (string.IsNullOrEmpty(path)) return "/";
        foreach (var code in codes)
            if (!string.IsNullOrEmpty(code)) path = path.Replace(code, "\0", StringComparison.OrdinalIgnoreCase);
        string[] segments = path.Split('/');
        var sb = new StringBuilder();
        for (int i = 1; i < segments.Length; i++)
        {
            sb.Append('/');
            string seg = segments[i];
            if (i == 1 && seg.Length > 0) { sb.Append(CodeMark); continue; }
            sb.Append(Uri.EscapeDataString(seg).Replace("%00", CodeMark, StringComparison.Ordinal));
            if (sb.Length > MaxPathLength) break;
        }
        return sb.Length > MaxPathLength ? sb.ToString(0, MaxPathLength) + "…" : sb.ToString();
    }
}
