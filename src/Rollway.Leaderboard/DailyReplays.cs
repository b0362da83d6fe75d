using System.Data.Common;
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Rollway.Leaderboard.Stores;
using Rollway.Online;
using Rollway.Replay;

namespace Rollway.Leaderboard;

/// <summary>
/// Daily-run scores, taken only with their replay: "POST /private code/add-replay/name" with the replay file as the
/// body. The replay is played again on the game's own headless host, and the distance that run reaches, not any
/// claimed, goes to the day's board (a name keeps its best), whose table is the answer, in pipe form. The day's board
/// is read as the main one is: "GET /public code/pipe/daily-2026-12-24" (or under the private code, as the game reads it).
/// </summary>
internal static class DailyReplays
{
    const string PipeType = "text/plain; charset=utf-8";

    public static void Map(WebApplication app, ServerOptions options, AccessCode privateCode, AccessCode publicCode, TimeProvider clock,
        Func<HttpContext, string, string?> rawName)
    {
        var boards = new DailyBoards(options);
        var checks = new ReplayChecks(options.ReplayWorkers, options.ReplayQueue, options.ReplayTimeout);
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            checks.DisposeAsync().AsTask().GetAwaiter().GetResult();
            boards.DisposeAsync().AsTask().GetAwaiter().GetResult();
        });
        var log = app.Logger;

        app.MapPost("/{code}/add-replay/{name}", async (HttpContext http, string code, string name) =>
        {
            if (!privateCode.Matches(code)) return Results.NotFound();
            string clean = BoardName.Clean(rawName(http, "add-replay") ?? name, options.MaxNameLength);
            if (clean.Length == 0) return Refuse(400, "the name is empty once separators and control characters are removed");

            var body = await ReadBodyAsync(http, options.MaxReplayBytes);
            if (body == null) return Refuse(413, $"the replay is larger than {options.MaxReplayBytes} bytes");

            Recording recording;
            try
            {
                recording = ReplayVerification.Read(body);
            }
            catch (ReplayFormatException e)
            {
                return Refuse(400, $"the replay cannot be read: {OneLine(e.Message)}");
            }
            if (recording.BuildVersion != ReplayVerification.BuildVersion)
                return Refuse(409, $"the replay was recorded by version {OneLine(recording.BuildVersion)}; this board verifies version {ReplayVerification.BuildVersion}");
            var now = clock.GetUtcNow();
            if (!(recording.DailyDate is DateOnly day && IsOpen(day, now, options.DailyGrace)))
                return Refuse(409, $"the replay is of the daily run of {(recording.DailyDate is DateOnly d ? Day(d) : "no day")}; this board takes {Day(Today(now))}'s");
            if (ReplayVerification.FramesToPlay(recording) > options.MaxReplayFrames)
                return Refuse(413, $"the replay's run ends after frame {ReplayVerification.FramesToPlay(recording)}; this board plays at most {options.MaxReplayFrames}");

            var played = checks.TryQueue(recording, http.RequestAborted);
            if (played == null)
            {
                http.Response.Headers.RetryAfter = "5";
                return Refuse(503, "the board is busy checking other replays; try again shortly");
            }
            ReplayVerdict verdict;
            try
            {
                verdict = await played;
            }
            catch (OperationCanceledException)
            {
                return Refuse(503, "the check of the replay was given up");
            }
            catch (TimeoutException e)
            {
                return Refuse(503, OneLine(e.Message));
            }
            catch (Exception e)
            {
                log.LogWarning("a replay could not be played: {Kind}: {Message}", e.GetType().Name, OneLine(e.Message));
                return Refuse(422, "the replay cannot be played");
            }
            if (!verdict.Matches)
                return Refuse(422, verdict.FirstDifferentFrame > 0
                    ? $"the replay does not play the run it records: it first differs at frame {verdict.FirstDifferentFrame}"
                    : "the replay does not play the run it records: its run does not end as recorded");
            if (!verdict.Daily) return Refuse(422, "the replay's run is not the daily run");

            int distance = verdict.Run!.Value.Distance;
            try
            {
                var board = await boards.GetAsync(day, Today(now));
                long version = await board.Store.SubmitAsync(new BoardEntry(clean, distance, 0, "", TopTable.DateText(now)));
                log.LogInformation("daily run of {Day}: a replay of {Distance} m verified", Day(day), distance);
                return Results.Bytes(await board.Top.GetAsync(version, CancellationToken.None), PipeType);
            }
            catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException or IOException or NotSupportedException)
            {
                return LeaderboardServer.Unavailable(log, e);
            }
        }).RequireRateLimiting(RequestLimits.WritePolicy);

        // Read under either code: the game holds only the private one, and a daily best is sent only with a new replay.
        app.MapGet("/{code}/pipe/{board}", async (HttpContext http, string code, string board) =>
        {
            if (!publicCode.Matches(code) && !privateCode.Matches(code)) return Results.NotFound();
            var today = Today(clock.GetUtcNow());
            if (!DailyBoards.TryParse(board, out var day)) return Refuse(404, "no such board");
            if (day > today || day < today.AddDays(-1))
                return Refuse(404, $"only the daily boards of {Day(today.AddDays(-1))} and {Day(today)} are kept open");
            try
            {
                var b = await boards.GetAsync(day, today);
                return Results.Bytes(await b.Top.GetAsync(http.RequestAborted), PipeType);
            }
            catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException or IOException or NotSupportedException)
            {
                return LeaderboardServer.Unavailable(log, e);
            }
        }).RequireRateLimiting(RequestLimits.ReadPolicy);
    }

    static DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Today's run, and the day before's for <paramref name="grace"/> after midnight.</summary>
    internal static bool IsOpen(DateOnly day, DateTimeOffset now, TimeSpan grace)
    {
        var today = Today(now);
        return day == today || (day == today.AddDays(-1) && now.UtcDateTime.TimeOfDay < grace);
    }

    /// <summary>The body, or null when it is larger than <paramref name="max"/> (said by its length before anything is read, or found while reading).</summary>
    static async Task<byte[]?> ReadBodyAsync(HttpContext http, int max)
    {
        if (http.Request.ContentLength > max) return null;
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = max + 1L;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
            {
                if (buffer.Length + read > max) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return buffer.ToArray();
    }

    static IResult Refuse(int status, string line) => Results.Text(line + "\n", PipeType, statusCode: status);

    /// <summary>A text from the replay or the game, fit for one line of an answer: no control characters, at most 200 of them.</summary>
    static string OneLine(string s) => new(s.Where(c => !char.IsControl(c)).Take(200).ToArray());
}
