using Rollway.Online;

namespace Rollway.Leaderboard.Tests;

/// <summary>The game's client against the real service over loopback.</summary>
public sealed class ServiceTests : IAsyncLifetime
{
    TestService service;

    public async Task InitializeAsync() => service = await TestService.StartAsync();

    public async Task DisposeAsync() => await service.DisposeAsync();

    ClientRig Rig() => new(new HttpLeaderboardTransport(service.BaseAddress, TestService.PrivateCode));

    [Fact]
    public void SubmittedScoreAppearsInTheTable()
    {
        using var rig = Rig();
        Assert.Empty(rig.Client.SortedTable());
        Assert.False(rig.Client.HasTable);

        rig.Submit("Ann", 120);

        var entry = Assert.Single(rig.Client.SortedTable());
        Assert.Equal("Ann", entry.Name);
        Assert.Equal(120, entry.Score);
        Assert.Equal(0, entry.Seconds);
        Assert.True(DateTime.TryParse(entry.Date, out _), entry.Date);
        Assert.Empty(rig.LinesAt(Engine.LogLevel.Warning));
    }

    [Fact]
    public void TwoNamesBetterFirstAndEachNameKeepsItsBest()
    {
        using var rig = Rig();
        rig.Submit("Ann", 120);
        rig.Submit("Bob", 300);
        rig.Submit("Ann", 80);

        var table = rig.Client.SortedTable();
        Assert.Equal(["Bob", "Ann"], table.Select(e => e.Name));
        Assert.Equal([300, 120], table.Select(e => e.Score));

        // A new list each time: what the caller does with one does not reach the client.
        table.Clear();
        Assert.Equal(2, rig.Client.SortedTable().Count);
    }

    [Fact]
    public async Task NameWithSpacesSlashAndBarIsStoredCleaned()
    {
        using var rig = Rig();
        rig.Submit("Ann / B|ob", 42);

        Assert.Equal("Ann  Bob", Assert.Single(rig.Client.SortedTable()).Name);
        var (status, body) = await service.GetAsync($"{TestService.PublicCode}/pipe");
        Assert.Equal(200, status);
        Assert.StartsWith("Ann  Bob|42|0||", body);
    }

    [Theory]
    [InlineData("Ann%7CBob", "AnnBob")]
    [InlineData("Ann%0D%0ABob%0A", "AnnBob")]
    [InlineData("%20%20Ann%20Bob%20", "Ann Bob")]
    [InlineData("x%09y%E2%80%A8z", "xyz")]
    [InlineData("%E2%98%85star", "\u2605star")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public async Task ServiceCleansNamesItIsSentDirectly(string escapedName, string stored)
    {
        var (status, body) = await service.GetAsync($"{TestService.PrivateCode}/add-pipe/{escapedName}/7");
        Assert.Equal(200, status);
        Assert.True(PipeTable.TryParse(body, out var table));
        var entry = Assert.Single(table);
        Assert.Equal(stored, entry.Name);
        Assert.Equal(7, entry.Score);
    }

    [Theory]
    [InlineData(TestService.PrivateCode + "/add-pipe/Ann/5", 200)]
    [InlineData(TestService.PublicCode + "/pipe", 200)]
    [InlineData(TestService.PublicCode + "/add-pipe/Ann/5", 404)] // the public code cannot write
    [InlineData(TestService.PrivateCode + "/pipe", 404)]          // each code has its one use
    [InlineData("test-private-7f3a9c5/add-pipe/Ann/5", 404)]      // one character short
    [InlineData("TEST-PRIVATE-7F3A9C51/add-pipe/Ann/5", 404)]
    [InlineData("nothing/pipe", 404)]
    [InlineData("", 404)]
    [InlineData(TestService.PrivateCode + "/add-pipe/Ann/-5", 400)]
    [InlineData(TestService.PrivateCode + "/add-pipe/Ann/12x", 400)]
    [InlineData(TestService.PrivateCode + "/add-pipe/Ann/99999999999", 400)]
    [InlineData(TestService.PrivateCode + "/add-pipe/%7C%7C%20/5", 400)]
    public async Task CodesAndScoresAreChecked(string path, int status)
    {
        Assert.Equal(status, (await service.GetAsync(path)).Status);
    }

    [Fact]
    public async Task PublicReadAnswersTheWholeTableBestFirst()
    {
        for (int i = 0; i < 5; i++)
            Assert.Equal(200, (await service.GetAsync($"{TestService.PrivateCode}/add-pipe/P{i}/{i * 10}")).Status);

        var (_, body) = await service.GetAsync($"{TestService.PublicCode}/pipe");
        Assert.True(PipeTable.TryParse(body, out var table));
        Assert.Equal(["P4", "P3", "P2", "P1", "P0"], table.Select(e => e.Name));
    }
}
