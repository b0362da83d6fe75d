using Rollway.Replay;

namespace Rollway.Online;

/// <summary>
/// The day's board on the leaderboard service, for a daily scene's client. The service takes a daily best only with
/// the run's replay, which it plays again: a score above the best this game has had taken today is sent as the
/// replay the game kept of it (waiting a moment for the file, which is written as the run ends); any other upload
/// only reads the day's table. Either way the answer is the day's table in pipe form.
/// </summary>
public sealed class DailyServiceTransport(HttpLeaderboardTransport service, DateOnly day, string replayPath) : ILeaderboardTransport
{
    readonly SemaphoreSlim one = new(1, 1);
    int taken;

    /// <summary>How long an upload waits for the replay of its score to be written.</summary>
    public TimeSpan ReplayWait { get; init; } = TimeSpan.FromSeconds(10);

    public async Task<string> AddScoreAsync(string playerName, int score, CancellationToken cancel)
    {
        await one.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (score <= taken) return await service.DailyTableAsync(day, cancel).ConfigureAwait(false);
            byte[] replay = await KeptReplayAsync(score, cancel).ConfigureAwait(false)
                            ?? throw new LeaderboardException($"the daily run of {score} m has no replay kept, which the online board needs");
            string table = await service.SubmitDailyAsync(playerName, replay, cancel).ConfigureAwait(false);
            taken = score;
            return table;
        }
        finally
        {
            one.Release();
        }
    }

    /// <summary>The kept replay once it is of the day's run and reaches <paramref name="score"/>; null when none comes within <see cref="ReplayWait"/>.</summary>
    async Task<byte[]?> KeptReplayAsync(int score, CancellationToken cancel)
    {
        var until = DateTime.UtcNow + ReplayWait;
        while (true)
        {
            try
            {
                var file = new FileInfo(replayPath);
                if (file.Exists && file.Length <= ReplayVerification.MaxFileBytes)
                {
                    byte[] bytes = await File.ReadAllBytesAsync(replayPath, cancel).ConfigureAwait(false);
                    var kept = ReplayVerification.Read(bytes);
                    if (kept.DailyDate == day && kept.Outcome.Distance >= score) return bytes;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                // Being replaced, or not one: the next look may find the new file.
            }
            if (DateTime.UtcNow >= until) return null;
            await Task.Delay(100, cancel).ConfigureAwait(false);
        }
    }

    public override string ToString() => $"day's board of the {service}";
}
