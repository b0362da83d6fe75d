/*
 * Checks how LeaderboardSettings merges a settings file with two environment variables, and which
 * transport LeaderboardBackend picks when neither names a service. xUnit builds a new instance for
 * each case, so each has its own temporary folder, made in the constructor and removed in Dispose.
 */
using Rollway.Online;

namespace Rollway.Leaderboard.Tests;

/// <summary>Where the client learns the service's address and private code.</summary>
public sealed class SettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-lb-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The recursive flag is needed because Load may have left a settings file in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// A null file writes nothing, but does not remove one written by an earlier call in the same
    /// test. The lambda stands in for the real environment and answers null for other variables.
    /// </summary>
    LeaderboardSettings Load(string? file, string? url, string? code)
    {
        if (file != null) File.WriteAllText(Path.Combine(folder, LeaderboardSettings.FileName), file);
        return LeaderboardSettings.Load(folder, v => v == LeaderboardSettings.UrlVariable ? url : v == LeaderboardSettings.PrivateCodeVariable ? code : null);
    }

    [Theory]
    // file, environment's address, environment's code -> base address, code (null: no service)
    [InlineData(null, null, null, null, null)]
    [InlineData("{\"url\": \"https://f.example/lb\", \"privateCode\": \"fileCode1\"}", null, null, "https://f.example/lb/", "fileCode1")]
    [InlineData("{\"url\": \"https://f.example/\", \"privateCode\": \"fileCode1\"}", "http://127.0.0.1:5080", "envCode1", "http://127.0.0.1:5080/", "envCode1")]
    [InlineData("{\"url\": \"https://f.example/\"}", null, "envCode1", "https://f.example/", "envCode1")]
    [InlineData("{\"url\": \"https://f.example/\", \"privateCode\": \"fileCode1\"}", " ", "", "https://f.example/", "fileCode1")]
    [InlineData(null, "https://e.example/", null, "https://e.example/", null)]
    [InlineData(null, "ftp://e.example/", "envCode1", null, "envCode1")]
    [InlineData(null, "e.example", "envCode1", null, "envCode1")]
    [InlineData(null, "https://e.example/", "has/slash", "https://e.example/", null)]
    [InlineData("not json {", "https://e.example/", "envCode1", "https://e.example/", "envCode1")]
    public void Environment_wins_over_the_file(string? file, string? url, string? code, string? expectedUrl, string? expectedCode)
    {
        var s = Load(file, url, code);
        Assert.Equal(expectedUrl, s.BaseAddress);
        Assert.Equal(expectedCode, s.PrivateCode);
        Assert.Equal(expectedUrl != null && expectedCode != null, s.IsConfigured);
    }

    [Fact]
    public void Without_a_service_the_local_board_serves()
    {
        var transport = LeaderboardBackend.Choose(Load(null, null, null), null);
        Assert.IsType<LocalBoardTransport>(transport);
        // The private code must not show when the settings are printed.
        Assert.DoesNotContain("envCode1", Load(null, "https://e.example/", "envCode1").ToString());
    }
}
