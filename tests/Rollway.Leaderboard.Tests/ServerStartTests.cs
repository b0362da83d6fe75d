/*
 * Checks the service's start at two levels. Most tests call LeaderboardServer.Build in this
 * process and look at what it returns: an app, or null with a one-line error that must not give
 * away codes or passwords. The others run the built program as a child process through StartInfo,
 * to check its exit code, its error output and a first write and read over HTTP. Databases go to
 * folders under the temporary path, and a refused start must not create one.
 */
using System.Diagnostics;
using Rollway.Leaderboard;
using Rollway.Testing;

namespace Rollway.Leaderboard.Tests;

/// <summary>How the service starts, or refuses to.</summary>
public sealed class ServerStartTests
{
    /// <summary>
    /// Each row breaks one rule: a code missing, too short, holding a character that is not
    /// allowed, or equal to the other.
    /// </summary>
    [Theory]
    [InlineData("", "pub-code-1234", "no private code: set ROLLWAY_LEADERBOARD_PRIVATE_CODE")]
    [InlineData("priv-code-1234", "", "no public code: set ROLLWAY_LEADERBOARD_PUBLIC_CODE")]
    [InlineData("short", "pub-code-1234", "the private code is shorter than 8 characters")]
    [InlineData("priv code 1234", "pub-code-1234", "the private code may hold only letters, digits")]
    [InlineData("priv-code-1234", "pub/code/1234", "the public code may hold only letters, digits")]
    [InlineData("same-code-1234", "same-code-1234", "the private and the public code are the same")]
    public void Missing_or_unfit_codes_stop_the_start(string privateCode, string publicCode, string message)
    {
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], out string? error, new Dictionary<string, string>
        {
            ["Leaderboard:PrivateCode"] = privateCode,
            ["Leaderboard:PublicCode"] = publicCode,
            ["Leaderboard:Database"] = Path.Combine(Path.GetTempPath(), "never-made", "board.db"),
        });
        Assert.Null(app);
        Assert.StartsWith(message, error);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        // Every code above except "short" holds these digits, so the check shows that the message
        // does not repeat the code it refuses.
        Assert.DoesNotContain("1234", error);
    }

    /// <summary>
    /// The rows lie outside the allowed ranges, such as 16777217 against a maximum of 16777216, or
    /// name a proxy or database that cannot be used. The database rows fix only the start of the
    /// message, since the reason after it may vary.
    /// </summary>
    [Theory]
    [InlineData("Leaderboard:WriteLimit", "0", "Leaderboard:WriteLimit must be a whole number from 1 to")]
    [InlineData("Leaderboard:LimitWindowSeconds", "7200", "Leaderboard:LimitWindowSeconds must be a whole number from 1 to 3600")]
    [InlineData("Leaderboard:ReplayQueue", "0", "Leaderboard:ReplayQueue must be a whole number from 1 to 100000")]
    [InlineData("Leaderboard:MaxReplayBytes", "16777217", "Leaderboard:MaxReplayBytes must be a whole number from 64 to 16777216")]
    [InlineData("Leaderboard:TrustedProxies", "127.0.0.1, proxy.example", "Leaderboard:TrustedProxies holds \"proxy.example\", which is no IP address")]
    [InlineData("Leaderboard:PostgreSql", "Host=127.0.0.1;Port=1;Username=board;Password=pw-9d1e55;Timeout=3", "the PostgreSQL database cannot be opened: ")]
    [InlineData("Leaderboard:PostgreSql", "Host=127.0.0.1;Bogus Key=1", "the PostgreSQL database cannot be opened: ")]
    public void Unfit_settings_stop_the_start_in_one_line(string key, string value, string message)
    {
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], out string? error, new Dictionary<string, string>
        {
            ["Leaderboard:PrivateCode"] = "priv-code-1234",
            ["Leaderboard:PublicCode"] = "pub-code-1234",
            ["Leaderboard:Database"] = Path.Combine(Path.GetTempPath(), "never-made", "board.db"),
            [key] = value,
        });
        Assert.Null(app);
        Assert.StartsWith(message, error);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        // Connection errors are the likely place for a password to slip out, as it is part of the
        // setting being reported.
        Assert.DoesNotContain("pw-9d1e55", error);
        // Shows that settings are checked before the folder for the database file is made.
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "never-made")));
    }

    [Theory]
    [InlineData(new string[0], LeaderboardServer.DefaultUrl)]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6123" }, "http://127.0.0.1:6123")]
    public async Task Listens_on_loopback_unless_told_otherwise(string[] args, string url)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-lb-" + Guid.NewGuid().ToString("N"));
        var app = LeaderboardServer.Build(args, out string? error, new Dictionary<string, string>
        {
            ["Leaderboard:PrivateCode"] = "priv-code-1234",
            ["Leaderboard:PublicCode"] = "pub-code-1234",
            ["Leaderboard:Database"] = Path.Combine(folder, "board.db"),
            ["Leaderboard:PostgreSql"] = "",
        });
        Assert.True(app != null, error);
        // Build only prepares the app and nothing listens yet, so the address is read from the
        // configuration.
        Assert.Equal(url, app.Configuration["urls"]);
        await app.DisposeAsync();
        // Comes after the app is disposed, so that the database file is no longer in use. It would
        // throw if Build had not made the folder.
        Directory.Delete(folder, true);
    }

    static Process StartService(string args, Dictionary<string, string> environment) =>
        Process.Start(StartInfo(args, environment)) ?? throw new InvalidOperationException("the service could not be started");

    /// <summary>
    /// Describes a run of the service's dll, found beside the tests, with its output redirected.
    /// Arguments are split at spaces, so a single argument cannot contain one.
    /// </summary>
    static ProcessStartInfo StartInfo(string args, Dictionary<string, string> environment)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Rollway.Leaderboard.dll");
        // DOTNET_HOST_PATH names the dotnet that runs the tests, if it is set; otherwise the one
        // on the search path is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a);
        // A child inherits this process's environment, so settings of the machine are removed
        // first and the test's own are added after. In the other order the removal would drop the
        // test's values.
        foreach (var name in new[] { "ROLLWAY_LEADERBOARD_PRIVATE_CODE", "ROLLWAY_LEADERBOARD_PUBLIC_CODE", "ROLLWAY_LEADERBOARD_DATABASE", "ROLLWAY_LEADERBOARD_POSTGRESQL", "ASPNETCORE_URLS" })
            info.Environment.Remove(name);
        foreach (var (k, v) in environment) info.Environment[k] = v;
        return info;
    }

    [Fact]
    public void Without_codes_the_command_says_so_in_one_line_and_exits()
    {
        var (code, _, stderr) = ChildProcess.Run(StartInfo("", new Dictionary<string, string>()), TimeSpan.FromSeconds(30));
        Assert.Equal(2, code);
        // The whole line is compared, so a change of wording in the program must be made here as
        // well.
        Assert.Equal("rollway-leaderboard: no private code: set ROLLWAY_LEADERBOARD_PRIVATE_CODE (or Leaderboard:PrivateCode in appsettings.json); not starting",
            stderr.TrimEnd('\n'));
    }

    [Fact]
    public async Task One_command_starts_the_service_on_loopback()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-lb-" + Guid.NewGuid().ToString("N"));
        // With port 0 the system picks the port, so the test learns the address only from the line
        // the service prints once it listens.
        using var p = StartService("--urls http://127.0.0.1:0", new Dictionary<string, string>
        {
            ["ROLLWAY_LEADERBOARD_PRIVATE_CODE"] = "child-private-1234",
            ["ROLLWAY_LEADERBOARD_PUBLIC_CODE"] = "child-public-1234",
            ["ROLLWAY_LEADERBOARD_DATABASE"] = Path.Combine(folder, "board.db"),
        });
        try
        {
            string? address = null;
            var clock = Stopwatch.StartNew();
            while (address == null && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // The loop's clock is looked at only between lines, so the read needs a limit of
                // its own in case the child stays silent. A null line means its output has ended.
                var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                if (line == null) break;
                int at = line.IndexOf("Now listening on: ", StringComparison.Ordinal);
                // 18 is the length of "Now listening on: ", so the rest of the line is the
                // address.
                if (at >= 0) address = line[(at + 18)..].Trim();
            }
            Assert.NotNull(address);
            Assert.StartsWith("http://127.0.0.1:", address);

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            // Only the first 9 characters, "Ann|9|0||", are compared; what follows them is left
            // open.
            Assert.Equal("Ann|9|0||", (await http.GetStringAsync($"{address}/child-private-1234/add-pipe/Ann/9"))[..9]);
            Assert.StartsWith("Ann|9|", await http.GetStringAsync($"{address}/child-public-1234/pipe"));
            Assert.True(File.Exists(Path.Combine(folder, "board.db")));
        }
        finally
        {
            // The child must be gone before the folder is deleted, as it may still hold the
            // database file open. An IOException from the deletion is swallowed, since thrown from
            // here it would hide the test's own failure.
            if (!p.HasExited) p.Kill();
            p.WaitForExit(10_000);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
