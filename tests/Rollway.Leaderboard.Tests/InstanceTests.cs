using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Rollway.Leaderboard;

namespace Rollway.Leaderboard.Tests;

/// <summary>Several service instances: on PostgreSQL they share one table; on SQLite a second one is refused.</summary>
public sealed class InstanceTests
{
    /// <summary>
    /// With no staleness allowed, a write through one instance is in the very next read through the other; with the
    /// default bound it arrives by the instances' notification or their regular check of the version.
    /// </summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(ServerOptions.DefaultMaxStaleMs)]
    public async Task Write_through_one_instance_is_read_through_the_other(int maxStaleMs)
    {
        await using var place = await TestStore.CreateAsync(TestStore.PostgreSql);
        var settings = new Dictionary<string, string> { ["Leaderboard:PostgreSqlMaxStaleMs"] = maxStaleMs.ToString(CultureInfo.InvariantCulture) };
        await using var one = await TestService.StartAsync(place, settings);
        await using var two = await TestService.StartAsync(place, settings);

        // Each reads first, so that each has a table of its own ready before the other writes.
        Assert.Equal("", (await one.GetAsync($"{TestService.PublicCode}/pipe")).Body);
        Assert.Equal("", (await two.GetAsync($"{TestService.PublicCode}/pipe")).Body);
        for (int i = 0; i < 6; i++)
        {
            var (writer, reader) = i % 2 == 0 ? (one, two) : (two, one);
            string name = "P" + i;
            var (status, own) = await writer.GetAsync($"{TestService.PrivateCode}/add-pipe/{name}/{100 + i}");
            Assert.Equal(200, status);
            Assert.StartsWith($"{name}|{100 + i}|", own);
            var (_, body) = await reader.GetAsync($"{TestService.PublicCode}/pipe");
            for (var wait = Stopwatch.StartNew(); maxStaleMs > 0 && !body.StartsWith($"{name}|") && wait.Elapsed < TimeSpan.FromSeconds(10);)
            {
                await Task.Delay(5);
                (_, body) = await reader.GetAsync($"{TestService.PublicCode}/pipe");
            }
            Assert.StartsWith($"{name}|{100 + i}|", body);
            Assert.Equal(i + 1, body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        }
    }

    /// <summary>A change that sends no notification (one lost, or made by hand) is still found by the store's regular check.</summary>
    [SkippableFact]
    public async Task Change_without_notification_is_found_by_the_regular_check()
    {
        await using var place = await TestStore.CreateAsync(TestStore.PostgreSql);
        await using var store = await place.OpenAsync(maxStale: TimeSpan.FromMilliseconds(200));
        long before = await store.GetTopVersionAsync(default);
        await using (var c = new NpgsqlConnection(place.ConnectionString))
        {
            await c.OpenAsync();
            await using var bump = new NpgsqlCommand("UPDATE board_state SET version = version + 1", c);
            await bump.ExecuteNonQueryAsync();
        }
        long after = before;
        for (var wait = Stopwatch.StartNew(); after == before && wait.Elapsed < TimeSpan.FromSeconds(10); await Task.Delay(10))
            after = await store.GetTopVersionAsync(default);
        Assert.Equal(before + 1, after);
    }

    [Fact]
    public async Task Second_instance_on_the_same_SQLite_file_is_refused()
    {
        await using var place = await TestStore.CreateAsync(TestStore.Sqlite);
        await using var one = await TestService.StartAsync(place);
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], out string? error, new Dictionary<string, string>(place.Settings)
        {
            ["Leaderboard:PrivateCode"] = TestService.PrivateCode,
            ["Leaderboard:PublicCode"] = TestService.PublicCode,
        });
        Assert.Null(app);
        Assert.Contains("another service instance uses this file", error);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(200, (await one.GetAsync($"{TestService.PublicCode}/pipe")).Status);
    }
}
