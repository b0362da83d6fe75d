using System.Globalization;
using Rollway.Engine;
using Rollway.Online;
using Rollway.Replay;

namespace Rollway;

/// <summary>
/// The daily run: one track a day, the same for every player. Its seed comes from the UTC date the session started
/// on (so that a replay of the session plays the same day's track); it keeps its own best, its own replay and its own
/// local board, one file a day; with an online board set, the day's board on the service instead, which takes each
/// best with its replay.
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
        GameEngine.Current?.Scenes.Reload();
    }

    /// <summary>Before a daily scene is built: the run's generator starts from the day's seed, so the scene and the track are the day's.</summary>
    public static void SeedScene()
    {
        if (Active) GameEngine.Current?.Random.Seed(unchecked((ulong)SeedFor(Day)));
    }

    /// <summary>The day's local board file.</summary>
    public static string BoardFile(DateOnly day) => $"leaderboard-daily-{DayText(day)}.db";

    static readonly EngineLocal<(DateOnly Day, ILeaderboardTransport Board)> board = new();

    /// <summary>
    /// Where a daily scene's board goes, opened once for the engine and the day: with an online board set, the day's
    /// board on the service, which takes a daily best only with its replay (<see cref="DailyServiceTransport"/>);
    /// else the day's local board, one file a day in the data folder (in memory without one, as in a replay).
    /// </summary>
    public static ILeaderboardTransport? Board(string? dataFolder)
    {
        var settings = LeaderboardSettings.Load();
        var day = Day;
        var (openDay, open) = board.Value;
        if (open != null && openDay == day && open is DailyServiceTransport == settings.IsConfigured) return open;
        (open as IDisposable)?.Dispose();
        open = settings.IsConfigured && dataFolder != null
            ? new DailyServiceTransport(new HttpLeaderboardTransport(settings), day, Path.Combine(dataFolder, ReplayFile))
            : new LocalBoardTransport(dataFolder, BoardFile(day), withDefaults: false);
        board.Value = (day, open);
        return open;
    }
}
