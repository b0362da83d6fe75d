using Rollway.Engine;

namespace Rollway.Online;

/// <summary>
/// The transport that clients use unless given one: the configured service, else the local board in the game's data
/// folder (in memory when the game has named no folder, as in tests). Made on first use and kept for the running
/// game: each engine has its own.
/// </summary>
public static class LeaderboardBackend
{
    static readonly object gate = new();
    static readonly EngineLocal<ILeaderboardTransport?> shared = new();
    static readonly EngineLocal<string?> dataFolder = new();

    /// <summary>Names the game's data folder, where the local board lives; forgets a transport made for another folder.</summary>
    public static void UseDataFolder(string? folder)
    {
        lock (gate)
        {
            if (dataFolder.Value == folder) return;
            dataFolder.Value = folder;
            (shared.Value as IDisposable)?.Dispose();
            shared.Value = null;
        }
    }

    /// <summary>The transport in use; setting it (tests, tools) replaces the one chosen from the settings.</summary>
    public static ILeaderboardTransport Shared
    {
        get
        {
            lock (gate) return shared.Value ??= Choose(LeaderboardSettings.Load(), dataFolder.Value);
        }
        set
        {
            lock (gate) shared.Value = value;
        }
    }

    /// <summary>The service when the settings name one, else the local board in <paramref name="folder"/>.</summary>
    public static ILeaderboardTransport Choose(LeaderboardSettings settings, string? folder)
    {
        if (settings.IsConfigured)
        {
            Log.Info($"leaderboard: service at {settings}");
            if (!settings.BaseAddress.StartsWith("https:", StringComparison.OrdinalIgnoreCase) && !IsLoopback(settings.BaseAddress))
                Log.Warning("leaderboard: the service address is not https, so the private code travels unencrypted");
            return new HttpLeaderboardTransport(settings);
        }
        var local = new LocalBoardTransport(folder);
        Log.Info($"leaderboard: no service configured; using the {local}");
        return local;
    }

    static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) && u.IsLoopback;
}
