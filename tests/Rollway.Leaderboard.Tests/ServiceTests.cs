/*
 * Runs the real service in process, once per store kind for each test, and checks it from two
 * sides: through the game's client held in a ClientRig, and by plain GETs whose status and
 * pipe-separated body are compared directly. Each test starts its own service on a fresh table, so
 * writes made in one do not reach another. The two static arrays hold cases that a single test
 * walks through in order against one service, so later cases see the entries stored by earlier
 * ones.
 */
using Rollway.Online;

namespace Rollway.Leaderboard.Tests;

/// <summary>The game's client, and plain requests, against the real service over loopback, on each kind of store.</summary>
public sealed class ServiceTests
{
    /// <summary>
    /// Needs a service that has already started, because the base address holds the port picked at
    /// start.
    /// </summary>
    static ClientRig Rig(TestService service) => new(new HttpLeaderboardTransport(service.BaseAddress, TestService.PrivateCode));

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Submitted_score_appears_in_the_table(string store)
    {
        await using var service = await TestService.StartAsync(store);
        // Declared after the service, so it is disposed first and the client is gone before the
        // service stops.
        using var rig = Rig(service);
        Assert.Empty(rig.Client.SortedTable());
        // An empty list alone could also mean a table without entries; HasTable tells that none
        // has been received yet.
        Assert.False(rig.Client.HasTable);

        rig.Submit("Ann", 120);

        var entry = Assert.Single(rig.Client.SortedTable());
        Assert.Equal("Ann", entry.Name);
        Assert.Equal(120, entry.Score);
        // Submit passes a name and a score only, so the seconds field has to come back as 0.
        Assert.Equal(0, entry.Seconds);
        Assert.True(DateTime.TryParse(entry.Date, out _), entry.Date);
        Assert.Empty(rig.LinesAt(Engine.LogLevel.Warning));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Two_names_better_first_and_each_name_keeps_its_best(string store)
    {
        await using var service = await TestService.StartAsync(store);
        using var rig = Rig(service);
        rig.Submit("Ann", 120);
        rig.Submit("Bob", 300);
        // 80 is below Ann's stored 120 and must change nothing; if the last write won, the scores
        // would read 300, 80.
        rig.Submit("Ann", 80);

        var table = rig.Client.SortedTable();
        Assert.Equal(["Bob", "Ann"], table.Select(e => e.Name));
        Assert.Equal([300, 120], table.Select(e => e.Score));

        // A new list each time: what the caller does with one does not reach the client.
        table.Clear();
        Assert.Equal(2, rig.Client.SortedTable().Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Name_with_spaces_slash_and_bar_is_stored_cleaned(string store)
    {
        await using var service = await TestService.StartAsync(store);
        using var rig = Rig(service);
        // A slash would split the request path and a bar the answer's row, so both are dropped,
        // while the spaces on either side of the slash stay: hence two spaces in "Ann  Bob".
        rig.Submit("Ann / B|ob", 42);

        Assert.Equal("Ann  Bob", Assert.Single(rig.Client.SortedTable()).Name);
        // The public read shows what the service stored, apart from the client's own parsing. The
        // compared prefix stops before the date, which depends on the clock.
        var (status, body) = await service.GetAsync($"{TestService.PublicCode}/pipe");
        Assert.Equal(200, status);
        Assert.StartsWith("Ann  Bob|42|0||", body);
    }

    // Sent as the request line holds it -> kept as
    static readonly (string Escaped, string Stored)[] namesSentDirectly =
    [
        ("Ann%7CBob", "AnnBob"),
        ("Cy%0D%0ADi%0A", "CyDi"),
        ("%20%20Ann%20Bob%20", "Ann Bob"),
        ("x%09y%E2%80%A8z", "xyz"),
        ("%E2%98%85star", "\u2605star"),
        ("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"),
        // controls (C0, DEL, C1) and bidirectional overrides, embeddings, isolates and marks
        ("%01c%1Fo%7Fn%C2%85t%C2%9Fr", "contr"),
        ("%E2%80%AEevil%E2%80%AC%E2%80%AAx%E2%80%AB%E2%80%AD", "evilx"),
        ("%E2%81%A6i%E2%81%A7s%E2%81%A8o%E2%81%A9%E2%80%8Em%E2%80%8F%D8%9C", "isom"),
        ("Ed%2FFay", "EdFay"),  // an escaped slash is a slash
        ("Zo%C3%AB%F0%9F%98%80", "Zoë\U0001F600"),
        ("bad%ED%A0%80utf8%FF", "bad\uFFFD\uFFFD\uFFFDutf8\uFFFD"), // bytes that are no UTF-8 (here a lone surrogate half) read as U+FFFD
    ];

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Service_cleans_names_it_is_sent_directly(string store)
    {
        await using var service = await TestService.StartAsync(store);
        for (int i = 0; i < namesSentDirectly.Length; i++)
        {
            var (escaped, stored) = namesSentDirectly[i];
            // Scores fall by one per case (1000, 999, 998 and so on), so no two cases tie and the
            // table's order is the array's order.
            var (status, body) = await service.GetAsync($"{TestService.PrivateCode}/add-pipe/{escaped}/{1000 - i}");
            Assert.True(status == 200, $"{escaped}: {status} {body}");
            Assert.True(PipeTable.TryParse(body, out var table));
            Assert.Contains(table, e => e.Name == stored && e.Score == 1000 - i);
        }
        var (_, all) = await service.GetAsync($"{TestService.PublicCode}/pipe");
        // One comparison shows that each case left exactly one row, in order. It relies on the
        // Stored names being distinct, since equal ones would merge, and on cleaned names holding
        // no bar or line break, which would upset the splitting.
        Assert.Equal(namesSentDirectly.Select(n => n.Stored), all.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('|')[0]));
    }

    // Path -> status
    static readonly (string Path, int Status)[] requests =
    [
        (TestService.PrivateCode + "/add-pipe/Ann/5", 200),
        (TestService.PublicCode + "/pipe", 200),
        (TestService.PublicCode + "/add-pipe/Ann/5", 404), // the public code cannot write
        (TestService.PrivateCode + "/pipe", 404),          // each code has its one use
        ("test-private-7f3a9c5/add-pipe/Ann/5", 404),      // one character short
        ("TEST-PRIVATE-7F3A9C51/add-pipe/Ann/5", 404),
        ("nothing/pipe", 404),
        ("", 404),
        (TestService.PrivateCode + "/add-pipe/Ann/-5", 400),
        (TestService.PrivateCode + "/add-pipe/Ann/12x", 400),
        (TestService.PrivateCode + "/add-pipe/Ann/99999999999", 400),
        (TestService.PrivateCode + "/add-pipe/%7C%7C%20/5", 400),
        (TestService.PrivateCode + "/add-pipe/%E2%80%AE%01%2F%E2%81%A9/5", 400), // nothing left once cleaned
        (TestService.PrivateCode + "/add-pipe/N%00L/5", 400), // the HTTP server refuses an escaped NUL in any path
    ];

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Codes_and_scores_are_checked(string store)
    {
        await using var service = await TestService.StartAsync(store);
        foreach (var (path, status) in requests)
        {
            // Only the status is compared; the body just explains a failure. A wrong code or use
            // gives 404, while a bad score or name behind the right code gives 400. For example,
            // 99999999999 exceeds the int range and must be refused, not wrapped into some other
            // score.
            var (got, body) = await service.GetAsync(path);
            Assert.True(got == status, $"/{path}: {got} {body}");
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Public_read_answers_the_whole_table_best_first(string store)
    {
        await using var service = await TestService.StartAsync(store);
        // Written worst first, P0 with 0 up to P4 with 40, so an answer in order of arrival would
        // come out exactly reversed. It also shows that a score of 0 is accepted.
        for (int i = 0; i < 5; i++)
            Assert.Equal(200, (await service.GetAsync($"{TestService.PrivateCode}/add-pipe/P{i}/{i * 10}")).Status);

        var (_, body) = await service.GetAsync($"{TestService.PublicCode}/pipe");
        Assert.True(PipeTable.TryParse(body, out var table));
        Assert.Equal(["P4", "P3", "P2", "P1", "P0"], table.Select(e => e.Name));
    }
}
