using Microsoft.AspNetCore.Builder;
using Rollway.Leaderboard;

namespace Rollway.Leaderboard.Tests;

/// <summary>The real leaderboard service, started in this process on a free loopback port with a fresh database.</summary>
sealed class TestService : IAsyncDisposable
{
    public const string PrivateCode = "test-private-7f3a9c51";
    public const string PublicCode = "test-public-2b8e1d64";

    readonly WebApplication app;
    readonly string folder;

    TestService(WebApplication app, string folder, string baseAddress)
    {
        this.app = app;
        this.folder = folder;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress { get; }

    public static async Task<TestService> StartAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-lb-" + Guid.NewGuid().ToString("N"));
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], out string error, new Dictionary<string, string>
        {
            ["Leaderboard:PrivateCode"] = PrivateCode,
            ["Leaderboard:PublicCode"] = PublicCode,
            ["Leaderboard:Database"] = Path.Combine(folder, "board.db"),
            ["Logging:LogLevel:Default"] = "Warning",
        });
        Assert.True(app != null, error);
        await app.StartAsync();
        return new TestService(app, folder, app.Urls.First().TrimEnd('/') + "/");
    }

    /// <summary>A plain GET against the service, bypassing the game's client.</summary>
    public async Task<(int Status, string Body)> GetAsync(string path)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var r = await http.GetAsync(BaseAddress + path);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
