using Microsoft.AspNetCore.Builder;
using Rollway.Leaderboard;

namespace Rollway.Leaderboard.Tests;

/// <summary>The real leaderboard service, started in this process on a free loopback port with a fresh table.</summary>
sealed class TestService : IAsyncDisposable
{
    public const string PrivateCode = "test-private-7f3a9c51";
    public const string PublicCode = "test-public-2b8e1d64";

    readonly WebApplication app;
    readonly TestStore? ownStore;

    TestService(WebApplication app, TestStore? ownStore, string baseAddress)
    {
        this.app = app;
        this.ownStore = ownStore;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress { get; }

    /// <summary>Starts the service on a fresh table of the given kind (see <see cref="TestStore.Kinds"/>).</summary>
    public static async Task<TestService> StartAsync(string kind = TestStore.Sqlite, IReadOnlyDictionary<string, string>? settings = null,
        Action<WebApplicationBuilder>? configure = null) =>
        await StartAsync(await TestStore.CreateAsync(kind), true, settings, configure);

    /// <summary>Starts the service on <paramref name="store"/>, which the caller keeps (so that several instances may share it).</summary>
    public static Task<TestService> StartAsync(TestStore store, IReadOnlyDictionary<string, string>? settings = null,
        Action<WebApplicationBuilder>? configure = null) => StartAsync(store, false, settings, configure);

    static async Task<TestService> StartAsync(TestStore store, bool owned, IReadOnlyDictionary<string, string>? settings,
        Action<WebApplicationBuilder>? configure)
    {
        var all = new Dictionary<string, string>(store.Settings)
        {
            ["Leaderboard:PrivateCode"] = PrivateCode,
            ["Leaderboard:PublicCode"] = PublicCode,
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) all[k] = v;
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], out string? error, all, configure);
        if (app == null && owned) await store.DisposeAsync();
        Assert.True(app != null, error);
        await app.StartAsync();
        return new TestService(app, owned ? store : null, app.Urls.First().TrimEnd('/') + "/");
    }

    /// <summary>A plain GET against the service, bypassing the game's client.</summary>
    public async Task<(int Status, string Body)> GetAsync(string path)
    {
        var (status, body, _) = await GetWithHeadersAsync(path);
        return (status, body);
    }

    public async Task<(int Status, string Body, HttpResponseMessage Response)> GetWithHeadersAsync(string path)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var r = await http.GetAsync(BaseAddress + path);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync(), r);
    }

    /// <summary>The answer's bytes exactly as they were sent.</summary>
    public async Task<byte[]> GetBytesAsync(string path)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var r = await http.GetAsync(BaseAddress + path);
        Assert.Equal(200, (int)r.StatusCode);
        return await r.Content.ReadAsByteArrayAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownStore != null) await ownStore.DisposeAsync();
    }
}
