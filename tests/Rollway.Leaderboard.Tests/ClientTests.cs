/*
 * Runs LeaderboardClient inside a ClientRig against three kinds of board: transports in memory
 * that answer at once or on command, and an HTTP transport talking to a FakeBoardServer. A test
 * uploads a score, steps frames until no request is in flight, then checks the table the client
 * holds, the requests that arrived and the lines logged. Uploads closer than the guard's
 * two-second window count as quick, so tests that need theirs sent go through Submit or run the
 * host past that window first. Errors a test provokes on purpose are announced with
 * LoggedErrors.Expect.
 */
using Rollway.Engine;
using Rollway.Online;
using Rollway.Testing;

namespace Rollway.Leaderboard.Tests;

/// <summary>The client on the headless host: the request guard, answers that must be refused, and the address it builds.</summary>
public sealed class ClientTests
{
    /// <summary>Answers every upload at once with a fixed table and counts the uploads.</summary>
    sealed class CountingTransport(string answer = FakeBoardServer.Table) : ILeaderboardTransport
    {
        /// <summary>
        /// Counted with Interlocked and read with Volatile, so the count holds even if uploads run
        /// on other threads than the test's.
        /// </summary>
        int calls;
        public int Calls => Volatile.Read(ref calls);

        public Task<string> AddScoreAsync(string playerName, int score, CancellationToken cancel)
        {
            Interlocked.Increment(ref calls);
            return Task.FromResult(answer);
        }
    }

    [Fact]
    public void Fourth_quick_request_is_dropped_and_the_count_is_never_reset()
    {
        // One error for each dropped upload: the fourth quick one and the one after the pause.
        // Undeclared, they would count as unexpected errors in this assembly.
        using var expected = LoggedErrors.Expect(2);
        var transport = new CountingTransport();
        using var rig = new ClientRig(transport);

        for (int i = 0; i < 4; i++) rig.Client.AddScore("Ann", i); // one first request and three quick ones
        Assert.True(rig.WaitForAnswers(out _));
        Assert.Equal(4, transport.Calls);
        Assert.Empty(rig.LinesAt(LogLevel.Error));

        rig.Client.AddScore("Ann", 4); // the fourth quick request
        Assert.True(rig.WaitForAnswers(out _));
        Assert.Equal(4, transport.Calls);
        Assert.Single(rig.LinesAt(LogLevel.Error));

        // Longer than the two-second window, so the next upload is not quick and goes out although
        // the quota is used up.
        rig.Host.RunSeconds(2.5);
        rig.Client.AddScore("Ann", 5); // not quick: sent
        rig.Host.RunSeconds(1);
        rig.Client.AddScore("Ann", 6); // quick again, and the count stands at five: dropped
        Assert.True(rig.WaitForAnswers(out _));
        Assert.Equal(5, transport.Calls);
        Assert.Equal(2, rig.LinesAt(LogLevel.Error).Count);
        // Dropping an upload leaves the last table, with its two rows, in place.
        Assert.Equal(2, rig.Client.SortedTable().Count);
    }

    [Fact]
    public void SortedTable_orders_by_score_and_keeps_the_boards_order_on_ties()
    {
        // The equal scores are split by a higher one, so a sort that doesn't keep order on ties
        // could swap them. The row whose score can't be read is kept and sorts below 5.
        using var rig = new ClientRig(new CountingTransport("Low|5|0||\nTieA|20|0||\nHigh|50|0||\nTieB|20|0||\nBad|x|0||\n"));
        rig.Submit("Ann", 1);
        Assert.Equal(["High", "TieA", "TieB", "Low", "Bad"], rig.Client.SortedTable().Select(e => e.Name));
        // Sorting must work on a copy: the latest table still has the board's own order.
        Assert.Equal(["Low", "TieA", "High", "TieB", "Bad"], rig.Client.LatestTable.Select(e => e.Name));
    }

    /// <summary>
    /// A gap of exactly 2.0 still counts as quick and 2.01 does not. In the last row the quick ones
    /// are 1, 6, 11 and 21: slow requests between them don't reset the count, so 21 is the fourth
    /// and is refused.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 0, 0, 0, 0, 0 }, new[] { true, true, true, true, false })]
    [InlineData(new double[] { 0, 2.0, 4.0, 6.0, 8.0, 10.0 }, new[] { true, true, true, true, false, false })]
    [InlineData(new double[] { 0, 2.01, 4.02, 6.03, 8.04, 10.05 }, new[] { true, true, true, true, true, true })]
    [InlineData(new double[] { 0, 1, 5, 6, 10, 11, 20, 21 }, new[] { true, true, true, true, true, true, true, false })]
    public void Guard_counts_requests_within_two_seconds_of_the_previous_one(double[] times, bool[] sent)
    {
        var guard = new RequestGuard();
        // ToArray walks the times once and in order, so a single guard sees them as one sequence
        // and carries its count along.
        Assert.Equal(sent, times.Select(guard.Allow).ToArray());
    }

    [Theory]
    [InlineData(FakeAnswer.Garbage)]
    [InlineData(FakeAnswer.HugeWithLength)]
    [InlineData(FakeAnswer.HugeStreamed)]
    [InlineData(FakeAnswer.Slow)]
    [InlineData(FakeAnswer.ServerError)]
    public void Bad_answer_keeps_the_table_and_logs_one_line(FakeAnswer answer)
    {
        using var server = new FakeBoardServer();
        using var rig = new ClientRig(new HttpLeaderboardTransport(server.BaseAddress, "code-1234"));
        // A good exchange first, so that there is a table to keep when the bad answer comes.
        rig.Submit("Ann", 10);
        var before = rig.Client.SortedTable();
        Assert.Equal(["ACE", "NOVA"], before.Select(e => e.Name));
        int warningsBefore = rig.LinesAt(LogLevel.Warning).Count;

        server.Answer = answer;
        // A short wait for the slow answer; the first exchange above kept the default, as a cold start can be slow.
        rig.Client.Transport = new HttpLeaderboardTransport(server.BaseAddress, "code-1234") { Timeout = TimeSpan.FromMilliseconds(500) };
        // Past the guard's window; otherwise the upload would count as quick.
        rig.Host.RunSeconds(2.1);
        rig.Client.AddScore("Ann", 20);
        Assert.Equal(1, rig.Client.RequestsInFlight); // returned at once, the answer still to come
        if (answer == FakeAnswer.Slow)
        {
            rig.Host.Step(5);
            Assert.Equal(1, rig.Client.RequestsInFlight); // frames run while the board keeps silent
        }
        Assert.True(rig.WaitForAnswers(out _), "the request was never given up");

        // Compared row by row with the table taken before the bad answer.
        Assert.Equal(before, rig.Client.SortedTable());
        var warnings = rig.LinesAt(LogLevel.Warning);
        Assert.Equal(warningsBefore + 1, warnings.Count);
        Assert.Contains("keeping the last table", warnings[^1]);
        // No check follows: the frames after a failed request need only run without throwing.
        rig.Host.Step(10);
    }

    /// <summary>
    /// The name is cleaned before it is escaped: "Ann / B|ob" loses the slash and the bar, which
    /// leaves two spaces, hence %20%20. Characters that would end or split the path, such as ? and
    /// #, are escaped.
    /// </summary>
    [Theory]
    [InlineData("Ann", 42, "/code-1234/add-pipe/Ann/42")]
    [InlineData("Ann / B|ob", 7, "/code-1234/add-pipe/Ann%20%20Bob/7")]
    [InlineData("a?b#c%d", 0, "/code-1234/add-pipe/a%3Fb%23c%25d/0")]
    [InlineData("Zoë", 2147483647, "/code-1234/add-pipe/Zo%C3%AB/2147483647")]
    public void Upload_is_one_GET_to_the_address_built_from_its_parts(string name, int score, string target)
    {
        using var server = new FakeBoardServer();
        using var rig = new ClientRig(new HttpLeaderboardTransport(server.BaseAddress, "code-1234"));
        rig.Submit(name, score);
        // Comparing the whole list also proves that just one request was made.
        Assert.Equal([target], server.Targets);
    }

    [Fact]
    public void Base_address_may_hold_a_path()
    {
        using var server = new FakeBoardServer();
        // The prefix must survive the joining: in Uri resolution, a relative part that starts with
        // a slash would replace the whole path and lose boards/.
        using var rig = new ClientRig(new HttpLeaderboardTransport(server.BaseAddress + "boards/", "code-1234"));
        rig.Submit("Ann", 1);
        Assert.Equal(["/boards/code-1234/add-pipe/Ann/1"], server.Targets);
    }

    [Fact]
    public void No_log_line_ever_holds_the_private_code()
    {
        // The two errors come from the fourth and fifth quick uploads in the loop near the end.
        using var expected = LoggedErrors.Expect(2);
        const string code = "Zq8-secret-Code_31";
        var lines = new List<string>();
        // Hooked straight to the log without ClientRig's engine filter, because the settings are
        // loaded before the rig and its engine exist. The event is static, so the listener has to
        // be removed in the finally block.
        Action<LogLevel, string> listen = (_, line) => { lock (lines) lines.Add(line); };
        Log.Written += listen;
        string config = Path.Combine(Path.GetTempPath(), "rollway-lb-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var server = new FakeBoardServer();
            // Settings: a broken file holding the code, then the environment naming the service.
            Directory.CreateDirectory(config);
            // The JSON breaks off right after the code, so a complaint that quoted the file's text
            // would give the code away.
            File.WriteAllText(Path.Combine(config, LeaderboardSettings.FileName), $"{{ \"privateCode\": \"{code}\", oops");
            var settings = LeaderboardSettings.Load(config, v => v == LeaderboardSettings.UrlVariable ? server.BaseAddress
                : v == LeaderboardSettings.PrivateCodeVariable ? code : null);
            Assert.IsType<HttpLeaderboardTransport>(LeaderboardBackend.Choose(settings, null));
            // The slow answer is among those tried below; the short timeout keeps its wait brief.
            var transport = new HttpLeaderboardTransport(settings) { Timeout = TimeSpan.FromMilliseconds(300) };

            using var rig = new ClientRig(transport);
            foreach (var answer in Enum.GetValues<FakeAnswer>())
            {
                server.Answer = answer;
                rig.Submit("Ann", 5);
            }
            // The using statement disposes the server once more at the end of the block, so
            // Dispose has to bear a second call.
            server.Dispose(); // nobody listens any more: refused connections
            for (int i = 0; i < 5; i++) rig.Client.AddScore("Ann", 7); // three go out, then the guard refuses
            Assert.True(rig.WaitForAnswers(out _));
        }
        finally
        {
            Log.Written -= listen;
            Directory.Delete(config, true);
        }

        // Without a minimum number of lines, the search for the code would also pass on an empty
        // log.
        Assert.True(lines.Count >= 8, string.Join('\n', lines));
        Assert.DoesNotContain(lines, l => l.Contains(code, StringComparison.OrdinalIgnoreCase));
        // Shows that addresses do get logged, with a placeholder where the code would stand.
        Assert.Contains(lines, l => l.Contains("/<private>/add-pipe/Ann/"));
    }

    /// <summary>Answers each upload when the test says so, found by its score (uploads start in any order).</summary>
    sealed class HeldTransport : ILeaderboardTransport
    {
        /// <summary>
        /// Keyed by score, so a test must give each upload a different one. Locked because uploads
        /// may be added from other threads.
        /// </summary>
        readonly Dictionary<int, TaskCompletionSource<string>> pending = new();

        public Task<string> AddScoreAsync(string playerName, int score, CancellationToken cancel)
        {
            // Without this option the client's continuation could run inside SetResult, on the
            // test's thread and while the lock is held.
            var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (pending) pending[score] = answer;
            return answer.Task;
        }

        public int Count
        {
            get { lock (pending) return pending.Count; }
        }

        public void Answer(int score, string table)
        {
            // Throws if no upload with this score has arrived yet, so wait on Count first.
            lock (pending) pending[score].SetResult(table);
        }
    }

    [Fact]
    public void An_earlier_uploads_late_answer_does_not_replace_a_newer_table()
    {
        var transport = new HeldTransport();
        using var rig = new ClientRig(transport);
        rig.Client.AddScore("Ann", 1);
        rig.Client.AddScore("Ann", 2);
        // Both uploads have to be pending before either can be answered.
        Assert.True(SpinWait.SpinUntil(() => transport.Count == 2, 5000));

        transport.Answer(2, "Ann|2|0||\n");
        // Frames are stepped until the newer answer has been taken in; only then is the older one
        // released, which fixes the order under test.
        Assert.True(SpinWait.SpinUntil(() => { rig.Host.Step(); return rig.Client.RequestsInFlight == 1; }, 5000));
        // Differs from the newer table in both score and number of rows, so either check below
        // would show that it had replaced it.
        transport.Answer(1, "Ann|1|0||\nOld|9|0||\n");
        Assert.True(rig.WaitForAnswers(out _));

        Assert.Equal(2, Assert.Single(rig.Client.SortedTable()).Score);
        Assert.Single(rig.Client.LatestTable);
    }

    [Fact]
    public void Acquire_finds_the_scenes_client_or_logs_an_error()
    {
        using (var rig = new ClientRig(new CountingTransport()))
        {
            Assert.Same(rig.Client, LeaderboardClient.Acquire());
            Assert.Empty(rig.LinesAt(LogLevel.Error));
        }
        // The first rig is disposed by now, so this scene has no client: Acquire returns null and
        // logs one error.
        using var host = new HeadlessHost();
        using (LoggedErrors.Expect(1)) Assert.Null(LeaderboardClient.Acquire());
    }
}
