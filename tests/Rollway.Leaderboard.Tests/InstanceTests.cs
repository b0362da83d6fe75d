using Rollway.Leaderboard;

namespace Rollway.Leaderboard.Tests;

/// <summary>Several service instances: on PostgreSQL they share one table; on SQLite a second one is refused.</summary>
public sealed class InstanceTests
{
    [SkippableFact]
    public async Task WriteThroughOneInstanceIsReadThroughTheOther()
    {
        await using var place = await TestStore.CreateAsync(TestStore.PostgreSql);
        await using var one = await TestService.StartAsync(place);
        await using var two = await TestService.StartAsync(place);

        // Each reads first, so that each has a table of its own ready before the other writes.
        Assert.Equal("", (await one.GetAsync($"{TestService.PublicCode}/pipe")).Body);
        Assert.Equal("", (await two.GetAsync($"{TestService.PublicCode}/pipe")).Body);
        for (int i = 0; i < 6; i++)
        {
            var (writer, reader) = i % 2 == 0 ? (one, two) : (two, one);
            string name = "P" + i;
            Assert.Equal(200, (await writer.GetAsync($"{TestService.PrivateCode}/add-pipe/{name}/{100 + i}")).Status);
            var (_, body) = await reader.GetAsync($"{TestService.PublicCode}/pipe");
            Assert.StartsWith($"{name}|{100 + i}|", body);
            Assert.Equal(i + 1, body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        }
    }

    [Fact]
    public async Task SecondInstanceOnTheSameSqliteFileIsRefused()
    {
        await using var place = await TestStore.CreateAsync(TestStore.Sqlite);
        await using var one = await TestService.StartAsync(place);
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], out string error, new Dictionary<string, string>(place.Settings)
        {
            ["Leaderboard:PrivateCode"] = TestService.PrivateCode,
            ["Leaderboard:PublicCode"] = TestService.PublicCode,
        });
        Assert.Null(app);
        Assert.Contains("another service instance uses this file", error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(200, (await one.GetAsync($"{TestService.PublicCode}/pipe")).Status);
    }
}
