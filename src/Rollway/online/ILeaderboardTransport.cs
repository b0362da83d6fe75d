namespace Rollway.Online;

/// <summary>Where the client's score uploads go: the leaderboard service over HTTP, or the local board on disk.</summary>
public interface ILeaderboardTransport
{
    /// <summary>
    /// Submits a score under a player name and returns the board's whole table in pipe form. Runs off the main thread.
    /// Fails with <see cref="LeaderboardException"/>, whose message is fit for the log (no secret in it).
    /// </summary>
    Task<string> AddScoreAsync(string playerName, int score, CancellationToken cancel);
}
