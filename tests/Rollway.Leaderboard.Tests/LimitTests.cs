/*
 * Checks the service's request limits by driving a running instance over HTTP with small limits
 * set, and its address and path helpers by calling them directly. The HTTP tests cover the write
 * count per client address, the forwarded address behind a proxy, the cap on requests served at
 * once, and the log lines that requests leave behind. Each starts its own service, so counts do
 * not carry over from one test to the next. Where a time window or a race could shift the result,
 * a test retries within a bound instead of relying on exact timing.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Rollway.Leaderboard;
using Rollway.Online;

namespace Rollway.Leaderboard.Tests;

/// <summary>What one client, and all of them together, may ask; and what the request log keeps of it.</summary>
public sealed class LimitTests
{
    /// <summary>
    /// The name goes into the path as it stands, so a caller can pass percent escapes such as
    /// "x%0Ay". There is no leading slash, because the path is appended to the service's base
    /// address.
    /// </summary>
    static string Write(string name, int score) => $"{TestService.PrivateCode}/add-pipe/{name}/{score}";
    const string Read = TestService.PublicCode + "/pipe";

    [Fact]
    public async Task Writes_beyond_the_limit_answer_429_with_Retry_After_and_then_recover()
    {
        await using var service = await TestService.StartAsync(settings: new Dictionary<string, string>
        {
            ["Leaderboard:WriteLimit"] = "3", ["Leaderboard:ReadLimit"] = "2", ["Leaderboard:LimitWindowSeconds"] = "1",
        });
        // The window may turn over between any two requests: the first refusal is awaited, then the count starts afresh.
        (int Status, string Body, HttpResponseMessage Response) refused = default;
        // With 3 writes allowed per window, the fourth in one window is refused; ten tries leave
        // room for a window that turns over midway.
        for (int i = 0; i < 10 && refused.Status != 429; i++) refused = await service.GetWithHeadersAsync(Write("Ann", i));
        Assert.Equal(429, refused.Status);
        Assert.Equal("too many requests from this address; try again in 1 s\n", refused.Body);
        Assert.NotNull(refused.Response);
        var after = refused.Response.Headers.RetryAfter?.Delta;
        // The window is 1 s long, so a wait given in whole seconds can only be 1.
        Assert.True(after is { TotalSeconds: >= 1 and <= 1 }, $"Retry-After {after}");

        // Reads are counted apart from writes.
        Assert.Equal(200, (await service.GetAsync(Read)).Status);

        // The extra 100 ms puts the next write past the end of the refused window.
        await Task.Delay(after.Value + TimeSpan.FromMilliseconds(100));
        var statuses = new List<int>();
        // Even if these eight writes fall into two windows, one of them gets at least four, which
        // is over the limit of 3. Only the first is sure to pass, so the exact place of the 429 is
        // not checked.
        for (int i = 0; i < 8; i++) statuses.Add((await service.GetAsync(Write("Bob", i))).Status);
        Assert.Equal(200, statuses[0]);
        Assert.Contains(429, statuses);
        Assert.True(statuses.IndexOf(429) >= 1, string.Join(",", statuses));
    }

    [Fact]
    public async Task The_games_client_stays_well_within_the_default_limits()
    {
        await using var service = await TestService.StartAsync();
        using var rig = new ClientRig(new HttpLeaderboardTransport(service.BaseAddress, TestService.PrivateCode));
        // Everything the client's own guard lets through in a burst, then one upload every 2 s for half a minute.
        for (int i = 0; i < 4; i++) rig.Client.AddScore("Ann", i);
        Assert.True(rig.WaitForAnswers(out _));
        // The scores run from 10 to 24, each better than the last, so the single row left must
        // show 24.
        for (int i = 0; i < 15; i++) rig.Submit("Ann", 10 + i);
        Assert.Equal(24, Assert.Single(rig.Client.SortedTable()).Score);
        // A refused upload must not go unnoticed here, hence the check that the client logged no
        // warning.
        Assert.Empty(rig.LinesAt(Engine.LogLevel.Warning));
    }

    [Theory]
    [InlineData(true, new[] { 200, 200, 429, 200, 200, 429 })]   // each forwarded address counted apart
    [InlineData(false, new[] { 200, 200, 429, 429, 429, 429 })]  // an untrusted header changes nothing
    public async Task Forwarded_address_is_taken_only_from_a_trusted_proxy(bool trusted, int[] expected)
    {
        // With two writes allowed, three from each of two addresses give 200, 200, 429 twice when
        // the header counts. When it does not, all six fall to the connection's own address and
        // the last four are refused.
        var settings = new Dictionary<string, string> { ["Leaderboard:WriteLimit"] = "2" };
        if (trusted) settings["Leaderboard:TrustedProxies"] = "127.0.0.1, ::1";
        await using var service = await TestService.StartAsync(settings: settings);
        using var http = new HttpClient();
        var got = new List<int>();
        foreach (var client in new[] { "198.51.100.7", "2001:db8:1:2::5" })
            for (int i = 0; i < 3; i++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, service.BaseAddress + Write("Ann", i));
                request.Headers.Add("X-Forwarded-For", client);
                got.Add((int)(await http.SendAsync(request)).StatusCode);
            }
        Assert.Equal(expected, got);
    }

    [Fact]
    public async Task Requests_beyond_the_concurrent_cap_answer_503()
    {
        // SQLite is needed here: the test stalls a write by holding the lock on the database file
        // from a connection of its own.
        await using var place = await TestStore.CreateAsync(TestStore.Sqlite);
        await using var service = await TestService.StartAsync(place, new Dictionary<string, string>
        {
            ["Leaderboard:MaxConcurrentRequests"] = "1", ["Leaderboard:RequestQueue"] = "0",
        });
        Assert.Equal(200, (await service.GetAsync(Write("Ann", 1))).Status);

        // Declared outside the block, because the write can finish only after the lock is released
        // at its end.
        Task<(int Status, string Body, HttpResponseMessage Response)> held;
        using (var c = new SqliteConnection($"Data Source={place.SqlitePath};Pooling=False"))
        {
            c.Open();
            // A transaction that is not deferred takes the write lock at once; a deferred one
            // would take it only at its first write and hold up nothing here.
            using var tx = c.BeginTransaction(deferred: false);
            // The write waits for the lock, holding the one turn; were a read being served when it came, it was
            // turned away itself, and is sent again.
            held = service.GetWithHeadersAsync(Write("Bob", 2));
            (int Status, string Body, HttpResponseMessage Response) other = default;
            for (int i = 0; i < 100 && other.Status != 503; i++)
            {
                await Task.Delay(20);
                // While the lock is held the write cannot succeed, so a finished one must have
                // been turned away with 503.
                if (held.IsCompleted)
                {
                    Assert.Equal(503, (await held).Status);
                    held = service.GetWithHeadersAsync(Write("Bob", 2));
                    continue;
                }
                other = await service.GetWithHeadersAsync(Read);
            }
            Assert.Equal(503, other.Status);
            Assert.Equal("the service is busy; try again shortly\n", other.Body);
            Assert.NotNull(other.Response);
            Assert.Equal("1", other.Response.Headers.GetValues("Retry-After").Single());
            // The write must still be waiting, which shows that the read was refused while the
            // only turn was taken.
            Assert.False(held.IsCompleted);
            tx.Rollback();
        }
        Assert.Equal(200, (await held).Status);
        Assert.Equal(200, (await service.GetAsync(Read)).Status);
    }

    /// <summary>
    /// An IPv6 client is known by its first 64 bits, so 2001:db8:1:2:3:4:5:6 and
    /// 2001:db8:1:2:ffff::1 share one count. An IPv4 address mapped into IPv6 counts as the plain
    /// IPv4 one.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.3", "10.1.2.3")]
    [InlineData("::ffff:192.0.2.1", "192.0.2.1")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff::1", "2001:db8:1:2::/64")]
    [InlineData("::1", "::/64")]
    public void Clients_are_counted_by_address_and_IPv6_by_its_network(string address, string key)
    {
        Assert.Equal(key, RequestLimits.ClientKey(IPAddress.Parse(address)));
    }

    [Fact]
    public async Task No_log_line_holds_an_access_code_even_at_the_most_detailed_level()
    {
        var log = new TestLog();
        await using (var service = await TestService.StartAsync(settings: new Dictionary<string, string>
        {
            ["Logging:LogLevel:Default"] = "Trace", ["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace",
            ["Logging:LogLevel:Microsoft.AspNetCore.Routing.Matching"] = "Trace", ["Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel"] = "Trace",
            ["Leaderboard:WriteLimit"] = "4",
        }, configure: b => b.Logging.AddProvider(log)))
        {
            // The paths put a code first, in the middle, and with its first letter
            // percent-encoded. Six of them are writes against a limit of 4, so that the last also
            // yields a logged 429.
            foreach (var path in new[]
            {
                Write("Ann", 1), Write("N%00L", 2), Write("x%0Ay", 3), Read, TestService.PrivateCode + "/pipe",
                "%74est-private-7f3a9c51/add-pipe/Ann/4", "a/" + TestService.PrivateCode + "/b", Write("Ann", 5), Write("Ann", 6),
            })
                await service.GetAsync(path);
        }
        // Taken after the service is disposed, so that lines written while it shuts down are
        // searched too.
        var lines = log.Lines;
        // Looks for the codes without their beginnings and in any letter case, so the partly
        // encoded one would be found as well.
        Assert.DoesNotContain(lines, l => l.Contains("private-7f3a9c51", StringComparison.OrdinalIgnoreCase) || l.Contains("public-2b8e1d64", StringComparison.OrdinalIgnoreCase));
        var requests = lines.Where(l => l.StartsWith(RequestLog.Category)).ToList();
        Assert.Contains(requests, l => l.Contains("GET /<code>/add-pipe/Ann/1 200 "));
        Assert.Contains(requests, l => l.Contains("GET /<code>/add-pipe/x%0Ay/3 200 "));
        Assert.Contains(requests, l => l.Contains("GET /<code>/pipe 200 "));
        Assert.Contains(requests, l => l.Contains("GET /<code>/pipe 404 "));
        Assert.Contains(requests, l => l.Contains("GET /<code>/<code>/b 404 "));
        Assert.Contains(requests, l => l.Contains("GET /<code>/add-pipe/Ann/6 429 "));
        // Without the framework's own lines, finding no code in the log would prove little.
        Assert.True(lines.Count > requests.Count + 10, "the framework's own lines were not captured:\n" + string.Join("\n", lines));
    }

    /// <summary>
    /// The first segment is hidden whatever it holds, and a known code is hidden anywhere else in
    /// any letter case, even inside a longer segment. A code broken by a slash is not matched, and
    /// other characters are escaped as UTF-8 bytes, so U+202E becomes %E2%80%AE.
    /// </summary>
    [Theory]
    [InlineData("/secret1/add-pipe/Ann/5", "/<code>/add-pipe/Ann/5")]
    [InlineData("/x/y/SECRET1z", "/<code>/y/<code>z")]
    [InlineData("/x/se/cret1", "/<code>/se/cret1")]
    [InlineData("/x/a\nb\u202E|c", "/<code>/a%0Ab%E2%80%AE%7Cc")]
    [InlineData("", "/")]
    [InlineData("/", "/")]
    public void Logged_path_hides_codes_and_escapes_the_rest(string path, string shown)
    {
        Assert.Equal(shown, RequestLog.ShownPath(path, ["secret1", "public1"]));
    }

    [Fact]
    public void Logged_path_is_cut()
    {
        // The 301 characters allowed include the closing ellipsis.
        string shown = RequestLog.ShownPath("/c/add-pipe/" + new string('é', 2000) + "/5", ["secret1"]);
        Assert.True(shown.Length <= 301, shown.Length.ToString());
        Assert.EndsWith("…", shown);
    }
}
