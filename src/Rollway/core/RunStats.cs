namespace Rollway;

/// <summary>What the runs of this process came to, for the run report.</summary>
public static class RunStats
{
    public readonly record struct Run(int distance, int levelsPassed, int diamonds, double seconds, string ended, RunEnd endedBy = null,
        IReadOnlyList<double> levelSeconds = null);

    // levelSeconds: the seconds into the run at which each level gate was passed, in order.

    /// <summary>What ended a run: the hazard (an obstacle's kind, a fall zone, or no ground below) and the track piece it belongs to.</summary>
    public sealed record RunEnd(string hazard, string piece);

    static readonly List<Run> runs = new();

    public static IReadOnlyList<Run> Runs => runs;
    public static int GameOvers;
    public static int Continues;

    /// <summary>The most track pieces alive at once, over every run.</summary>
    public static int MaxPiecesAlive;
    internal static string LastEnding = "";
    internal static RunEnd LastEndedBy;

    public static void Add(Run run) => runs.Add(run);

    public static void Reset()
    {
        runs.Clear();
        GameOvers = 0;
        Continues = 0;
        MaxPiecesAlive = 0;
        LastEnding = "";
        LastEndedBy = null;
    }
}
