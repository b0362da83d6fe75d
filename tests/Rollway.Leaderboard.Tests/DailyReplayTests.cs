/*
 * Posts one recorded daily run, whole or altered, to a TestService and reads the day's board back
 * to see what was kept. The recording is made once and shared by the class, so tests that alter it
 * work on a copy from Read. Each test starts its own service with a clock set relative to the
 * recorded day, which makes the results independent of the real date. Most tests post raw bytes
 * through PostAsync; the last two go through the game's own transports, up to a LeaderboardClient
 * in a scene.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using Rollway.Engine;
using Rollway.Online;
using Rollway.Replay;

namespace Rollway.Leaderboard.Tests;

/// <summary>
/// Daily scores sent with their replay to the real service over loopback: the board plays the replay again and keeps
/// the distance it reaches on the day's own board, and refuses, with a one-line reason, any replay that is not the
/// day's run as recorded.
/// </summary>
public sealed class DailyReplayTests(DailyRecording daily) : IClassFixture<DailyRecording>
{
    /// <summary>
    /// Writing goes by the private code, reading by the public one. The name is escaped so that it
    /// stays a single path segment.
    /// </summary>
    static string AddReplay(string name) => $"{TestService.PrivateCode}/add-replay/{Uri.EscapeDataString(name)}";

    /// <summary>
    /// Named after the recording's day, not the service clock's, so a run accepted after midnight
    /// is still looked for on its own day.
    /// </summary>
    string DayBoard => $"{TestService.PublicCode}/pipe/daily-{daily.Day:yyyy-MM-dd}";

    /// <summary>The service's clock at <paramref name="time"/> of the recording's day (or a day or so after it).</summary>
    Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder> At(TimeSpan time) =>
        b => b.Services.AddSingleton<TimeProvider>(new TestClock(new DateTimeOffset(daily.Day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) + time));

    /// <summary>
    /// Hands back the response as well, for its headers. The client can be disposed first because
    /// PostAsync has read the whole body by the time it returns.
    /// </summary>
    static async Task<(int Status, string Body, HttpResponseMessage Response)> PostAsync(TestService service, string path, byte[] body)
    {
        // A long limit, as the board plays the run again before it answers and several may be
        // waiting their turn.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var r = await http.PostAsync(service.BaseAddress + path, content);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync(), r);
    }

    /// <summary>
    /// Runs once for each kind of store; a skippable theory can report a case as skipped while it
    /// runs, instead of failing it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task The_replay_is_played_again_and_its_distance_kept_on_the_days_board(string store)
    {
        // A recording that got nowhere would make the distance checks below prove nothing.
        Assert.True(daily.Distance > 0);
        // Noon of the recorded day, well away from midnight on both sides.
        await using var service = await TestService.StartAsync(store, configure: At(TimeSpan.FromHours(12)));

        var (status, body, _) = await PostAsync(service, AddReplay("Ann"), daily.Bytes);
        Assert.True(status == 200, body);
        Assert.StartsWith($"Ann|{daily.Distance}|0||", body);

        // Read as any board is; the main board is not touched.
        var (readStatus, read) = await service.GetAsync(DayBoard);
        // The reply to an upload is the same text a reader gets from the day's board.
        Assert.Equal((200, body), (readStatus, read));
        Assert.Equal((200, ""), await service.GetAsync($"{TestService.PublicCode}/pipe"));

        // A name keeps its best: a lower classic score does not reach the day's board, and the same run again changes nothing.
        Assert.Equal(200, (await service.GetAsync($"{TestService.PrivateCode}/add-pipe/Ann/1")).Status);
        var (again, againBody, _) = await PostAsync(service, AddReplay("Ann"), daily.Bytes);
        Assert.Equal(200, again);
        // The closing bar matters: without it a distance of 12 would also match 120.
        Assert.Equal($"Ann|{daily.Distance}|", againBody[..$"Ann|{daily.Distance}|".Length]);
        // Still one row: sending the run again neither adds a second nor changes the first.
        Assert.Single(againBody.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Each way a replay can fail to be today's run as recorded, made from the good one.</summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "one frame's input changed", 422, "the replay does not play the run it records: it first differs at frame" },
        { "another build", 409, "the replay was recorded by version 0.0.1-elsewhere; this board verifies version" },
        { "another day", 409, "the replay is of the daily run of" },
        { "cut short", 400, "the replay cannot be read:" },
        { "not a replay", 400, "the replay cannot be read:" },
        { "too large", 413, "the replay is larger than" },
        { "the day before, after the grace", 409, "the replay is of the daily run of" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_replay_that_is_not_the_days_run_as_recorded_is_refused(string change, int status, string reason)
    {
        // The hour for all cases but the last, which moves it past midnight.
        var time = TimeSpan.FromHours(12);
        byte[] body;
        // A copy of its own, so the changes below can't leak into the recording that other tests
        // share.
        var r = daily.Read();
        // The names must match the rows of Refusals exactly; one that matches no case falls
        // through to the default, the run sent too late.
        switch (change)
        {
            case "one frame's input changed":
                // A person's right key flipped in one frame in the middle of the run: the ball steers otherwise from there.
                int at = (r.Outcome.StartFrame + r.Outcome.EndFrame) / 2;
                // Cloned because "with" copies only the reference to the input array; the edit
                // must reach this one frame and no array that another might share.
                var input = (byte[])r.Frames[at].Input.Clone();
                bool held = r.Layout.Key(input, (int)Key.Right, InputLayout.Edge.Down);
                // Flipped rather than set, so the frame's input differs whether or not the key was
                // held there.
                r.Layout.SetKey(input, (int)Key.Right, InputLayout.Edge.Down, !held);
                r.Frames[at] = r.Frames[at] with { Input = input };
                body = ReplayFormat.ToBytes(r);
                break;
            case "another build":
                r.BuildVersion = "0.0.1-elsewhere";
                body = ReplayFormat.ToBytes(r);
                break;
            case "another day":
                // Only the day's label changes, and three days back is far outside the half hour
                // of grace.
                r.DailyDate = daily.Day.AddDays(-3);
                body = ReplayFormat.ToBytes(r);
                break;
            case "cut short":
                // Cuts off the last third, so the file begins like a good replay and then ends too
                // soon.
                body = daily.Bytes[..(daily.Bytes.Length * 2 / 3)];
                break;
            case "not a replay":
                body = "Ann|999999|0||"u8.ToArray();
                break;
            case "too large":
                // One byte over the default cap, with the good replay at the front, so that its
                // size is what gives it away.
                body = new byte[ServerOptions.DefaultMaxReplayBytes + 1];
                daily.Bytes.CopyTo(body, 0);
                break;
            default:
                // Recorded yesterday, sent an hour after midnight: past the half hour the day before is still taken.
                body = daily.Bytes;
                // 25 hours after the day began is 01:00 on the next.
                time = TimeSpan.FromHours(25);
                break;
        }
        await using var service = await TestService.StartAsync(configure: At(time));

        var (got, text, _) = await PostAsync(service, AddReplay("Ann"), body);

        Assert.Equal(status, got);
        // Only the start is compared, since what follows, such as a frame number or a version,
        // varies.
        Assert.StartsWith(reason, text);
        Assert.EndsWith("\n", text);
        // Together with the line above: the reason is a single line with a newline at its end.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // A refusal must leave the day's board empty.
        Assert.Equal((200, ""), await service.GetAsync(DayBoard));
    }

    [Fact]
    public async Task The_day_befores_run_is_taken_for_half_an_hour_after_midnight()
    {
        // 24.25 hours is a quarter past midnight, inside the half hour; the refusals use 25 hours
        // for the other side of the limit.
        await using var service = await TestService.StartAsync(configure: At(TimeSpan.FromHours(24.25)));

        var (status, body, _) = await PostAsync(service, AddReplay("Ann"), daily.Bytes);

        Assert.True(status == 200, body);
        // The row belongs on the board of the day the run was recorded, although the service's
        // clock already shows the next.
        Assert.Equal((200, body), await service.GetAsync(DayBoard));
    }

    [Fact]
    public async Task A_body_larger_than_the_cap_is_refused_before_it_is_read()
    {
        // The test relies on the recording being larger than this cap.
        await using var service = await TestService.StartAsync(settings: new Dictionary<string, string> { ["Leaderboard:MaxReplayBytes"] = "1000" },
            configure: At(TimeSpan.FromHours(12)));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };

        // Said by its length, and sent without one (chunked): both stopped at the cap.
        var sized = await http.PostAsync(service.BaseAddress + AddReplay("Ann"), new ByteArrayContent(daily.Bytes));
        // A MemoryStream has a known length, which StreamContent would send by itself. Setting it
        // to null suppresses the header and the body goes out in chunks, so the service can't
        // judge by the header and has to notice the size while reading.
        var chunked = await http.PostAsync(service.BaseAddress + AddReplay("Ann"), new StreamContent(new MemoryStream(daily.Bytes)) { Headers = { ContentLength = null } });

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, sized.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.StatusCode);
        // The message names the configured cap, not the default one.
        Assert.Equal("the replay is larger than 1000 bytes\n", await sized.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Replays_played_side_by_side_each_reach_their_own_runs_distance()
    {
        // Four workers and a queue of 16 hold all twelve uploads, so none is answered 503; the
        // high WriteLimit leaves room for the burst.
        await using var service = await TestService.StartAsync(settings: new Dictionary<string, string>
        {
            ["Leaderboard:ReplayWorkers"] = "4", ["Leaderboard:ReplayQueue"] = "16", ["Leaderboard:WriteLimit"] = "1000",
        }, configure: At(TimeSpan.FromHours(12)));

        // A different name for each upload gives each a row of its own. Games that shared state
        // while running side by side would stray from their recording or reach another distance.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => PostAsync(service, AddReplay($"P{i}"), daily.Bytes)));

        Assert.All(answers, a => Assert.True(a.Status == 200, $"{a.Status} {a.Body}"));
        var (_, table) = await service.GetAsync(DayBoard);
        // Both sides are sorted because the scores are all equal and the order of arrival is left
        // to chance. Only name and distance are compared; the later fields are cut off.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"P{i}|{daily.Distance}").Order(),
            table.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => string.Join('|', l.Split('|').Take(2))).Order());
    }

    [Fact]
    public async Task A_full_queue_answers_503_with_Retry_After_and_the_board_takes_replays_again_once_it_empties()
    {
        await using var service = await TestService.StartAsync(settings: new Dictionary<string, string>
        {
            ["Leaderboard:ReplayWorkers"] = "1", ["Leaderboard:ReplayQueue"] = "1", ["Leaderboard:WriteLimit"] = "1000",
        }, configure: At(TimeSpan.FromHours(12)));

        // One playing, one waiting: of two dozen sent at once, most find the queue full.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => PostAsync(service, AddReplay($"P{i}"), daily.Bytes)));

        // How many are turned away depends on timing, so the test asks only for at least one 503,
        // at least one 200 and nothing else.
        var busy = answers.Where(a => a.Status == 503).ToList();
        Assert.NotEmpty(busy);
        Assert.All(answers, a => Assert.True(a.Status is 200 or 503, $"{a.Status} {a.Body}"));
        Assert.All(busy, a => Assert.Equal("5", a.Response.Headers.GetValues("Retry-After").Single()));
        Assert.All(busy, a => Assert.Equal("the board is busy checking other replays; try again shortly\n", a.Body));
        Assert.Contains(answers, a => a.Status == 200);

        // WhenAll has waited for all the answers, so the accepted replays are done and the queue
        // has room again.
        var (status, body, _) = await PostAsync(service, AddReplay("Later"), daily.Bytes);
        Assert.True(status == 200, body);
        Assert.Contains($"Later|{daily.Distance}|", body);
        // One row for each accepted upload plus this one: an upload answered 503 must leave no row
        // behind.
        Assert.Equal(answers.Count(a => a.Status == 200) + 1, body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public async Task The_games_client_sends_the_replay_and_says_the_boards_reason_when_it_is_refused()
    {
        await using var service = await TestService.StartAsync(configure: At(TimeSpan.FromHours(12)));
        var transport = new HttpLeaderboardTransport(service.BaseAddress, TestService.PrivateCode);

        // The name loses its slash and bar on the way, which leaves two spaces in "Ann  Bob"
        // below.
        string table = await transport.SubmitDailyAsync("Ann / B|ob", daily.Bytes, CancellationToken.None);
        var other = daily.Read();
        other.BuildVersion = "0.0.1-elsewhere";
        var refused = await Assert.ThrowsAsync<LeaderboardException>(() =>
            transport.SubmitDailyAsync("Ann", ReplayFormat.ToBytes(other), CancellationToken.None));

        Assert.StartsWith($"Ann  Bob|{daily.Distance}|0||", table);
        // The table returned by the upload matches one fetched separately for that day.
        Assert.Equal(table, await transport.DailyTableAsync(daily.Day, CancellationToken.None));
        // The exception carries both the status and the board's own reason, but not the private
        // code that is part of the address.
        Assert.Contains("answered 409 the replay was recorded by version 0.0.1-elsewhere", refused.Message);
        Assert.DoesNotContain(TestService.PrivateCode, refused.Message);
    }

    [Fact]
    public async Task A_daily_scene_sends_each_new_best_with_its_kept_replay_and_only_reads_the_table_otherwise()
    {
        await using var service = await TestService.StartAsync(configure: At(TimeSpan.FromHours(12)));
        string folder = Directory.CreateTempSubdirectory("rollway-daily-").FullName;
        try
        {
            // The transport is given only this path; the file need not exist until a best has to
            // be sent.
            string kept = Path.Combine(folder, DailyRun.ReplayFile);
            var board = new DailyServiceTransport(new HttpLeaderboardTransport(service.BaseAddress, TestService.PrivateCode), daily.Day, kept)
            {
                ReplayWait = TimeSpan.FromMilliseconds(300),
            };

            // Before any best: only the table. A best whose replay is not written yet is sent once it is.
            Assert.Equal("", await board.AddScoreAsync("Ann", 0, CancellationToken.None));
            // Started but not awaited, so the transport is already looking for the replay while
            // the file is still missing.
            var sending = board.AddScoreAsync("Ann", daily.Distance, CancellationToken.None);
            await Task.Delay(100);
            await File.WriteAllBytesAsync(kept, daily.Bytes);
            string table = await sending;
            Assert.StartsWith($"Ann|{daily.Distance}|0||", table);

            // The same best again is a read; a best above what the kept replay reaches is not sent at all.
            File.Delete(kept);
            // The file is gone, so this passes only if the transport remembers that it has sent
            // this best and merely reads the table.
            Assert.Equal(table, await board.AddScoreAsync("Ann", daily.Distance, CancellationToken.None));
            // A new best with no file to back it: once the wait runs out it fails on the client's
            // side.
            var claimed = await Assert.ThrowsAsync<LeaderboardException>(() => board.AddScoreAsync("Ann", daily.Distance + 1000, CancellationToken.None));
            Assert.Contains("has no replay kept", claimed.Message);

            // A refusal reaches the scene's client, which says it as it says the main board's failures.
            var other = daily.Read();
            other.BuildVersion = "0.0.1-elsewhere";
            await File.WriteAllBytesAsync(kept, ReplayFormat.ToBytes(other));
            // A new transport has sent nothing yet, so the same distance counts as a new best and
            // is uploaded; the first one would only read the table.
            var fresh = new DailyServiceTransport(new HttpLeaderboardTransport(service.BaseAddress, TestService.PrivateCode), daily.Day, kept);
            using var rig = new ClientRig(fresh);
            rig.Submit("Ann", daily.Distance);
            Assert.Contains(rig.LinesAt(Engine.LogLevel.Warning), l =>
                l.StartsWith("leaderboard: ") && l.Contains("answered 409 the replay was recorded by version 0.0.1-elsewhere") && l.EndsWith("; keeping the last table"));
            // A score of 0 only reads, and shows that the refused replay changed nothing on the
            // board.
            Assert.Equal(table, await board.AddScoreAsync("Ann", 0, CancellationToken.None));
        }
        finally
        {
            // A folder that can't be deleted must not fail the test or hide the failure that led
            // here.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
