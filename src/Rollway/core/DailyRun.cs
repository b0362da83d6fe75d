using System.Globalization;
using Rollway.Engine;
using Rollway.Online;
using Rollway.Replay;

namespace Rollway;

/// <summary>
/// The daily run: one track a day, the same for every player. Its seed comes from the UTC date the session started
/// on (so that a replay of the session plays the same day's track); it keeps its own best, its own replay and its own
/// local board, one file a day. With an online board set, its scores go there too, each with its replay, to the day's board.
/// </summary>
public static class DailyRun
{
    public const string BestKey = "DailyBest", BestDayKey = "DailyBestDay";
    public const string ReplayFile = "daily.replay";

    /// <summary>Whether the runs of the scene are daily runs (kept across the reloads that start each next run).</summary>
    public static bool Active { get => active.Value; set => active.Value = value; }
    static readonly EngineLocal<bool> active = new();

    /// <summary>The day of this session's daily run.</summary>
    public static DateOnly Day => RunTape.Current?.Recording?.DailyDate ?? Today;

    public static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>The day's seed: the same on every machine.</summary>
    public static int SeedFor(DateOnly day)
    {
        // SplitMix64's finaliser over the day's number, so that neighbouring days share nothing.
        ulong z = (ulong)day.DayNumber * 0x9E3779B97F4A7C15UL + 0x6A09E667F3BCC909UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) >> 33);
    }

    static string DayText(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The best distance of today's daily run (0 before the first, and again each new day).</summary>
    public static int Best
    {
        get => Store.GetString(BestDayKey, "") == DayText(Day) ? Store.GetInt(BestKey, 0) : 0;
        set
        {
            Store.SetString(BestDayKey, DayText(Day));
            Store.SetInt(BestKey, value);
        }
    }

    /// <summary>The start menu's DAILY: the scene starts again on the day's track, and the run begins at once.</summary>
    public static void Begin()
    {
        Active = true;
        GlobalValue.restartAndStartGameImmediately = true;
        GameEngine.Current.Scenes.Reload();
    }

    /// <summary>Before a daily scene is built: the run's generator starts from the day's seed, so the scene and the track are the day's.</summary>
    public static void SeedScene()
    {
        if (Active) GameEngine.Current.Random.Seed(unchecked((ulong)SeedFor(Day)));
    }

    /// <summary>The day's local board file.</summary>
    public static string BoardFile(DateOnly day) => $"leaderboard-daily-{DayText(day)}.db";

    /// <summary>
    /// Sends the day's best to its boards (none from a replay, which has no data folder): the local one of the day, and
    /// the online board when one is set, with the run's replay, which the board plays again before it keeps the
    /// distance on the day's board (the name keeps its best there). Failures and refusals are logged as the main
    /// board's are; the run never waits for them.
    /// </summary>
    public static void Submit(string dataFolder, string name, int best)
    {
        if (best <= 0 || name == "xxx" || dataFolder == null) return;
        var settings = LeaderboardSettings.Load();
        var day = Day;
        var tape = RunTape.Current;
        var savedBefore = tape?.LastSave;
        _ = Task.Run(async () =>
        {
            try
            {
                using (var local = new LocalBoardTransport(dataFolder, BoardFile(day), withDefaults: false))
                    await local.AddScoreAsync(name, best, CancellationToken.None);
                if (!settings.IsConfigured || tape == null) return;
                byte[] replay = await KeptReplayAsync(tape, savedBefore, Path.Combine(dataFolder, ReplayFile));
                if (replay == null)
                {
                    Log.Warning("daily run: the run's replay was not kept, so its score is not sent to the online board");
                    return;
                }
                await new HttpLeaderboardTransport(settings).SubmitDailyAsync(name, replay, CancellationToken.None);
                Log.Info($"daily run: {best} m verified by the online board");
            }
            catch (Exception e) when (e is LeaderboardException or IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException)
            {
                Log.Warning($"daily run: the score could not be sent ({e.Message})");
            }
        });
    }

    /// <summary>
    /// The replay the tape keeps of the run that just ended: it is written at the end of the frame, after the score was
    /// taken, so this waits (a few seconds at most) for a save newer than <paramref name="before"/>, then reads the file.
    /// </summary>
    static async Task<byte[]> KeptReplayAsync(RunTape tape, Task before, string path)
    {
        for (int i = 0; i < 100 && ReferenceEquals(tape.LastSave, before); i++) await Task.Delay(50);
        var save = tape.LastSave;
        if (ReferenceEquals(save, before)) return null;
        await save;
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > ReplayVerification.MaxFileBytes) return null;
        return await File.ReadAllBytesAsync(path);
    }
}
