using System.Text.Json.Serialization;
using Rollway.Engine;

namespace Rollway;

/// <summary>What the runs of this game (of its engine) came to, for the run report.</summary>
public static class RunStats
{
    public readonly record struct Run(int distance, int levelsPassed, int diamonds, double seconds, string ended, RunEnd? endedBy = null,
        IReadOnlyList<double>? levelSeconds = null);

    // levelSeconds: the seconds into the run at which each level gate was passed, in order.

    /// <summary>What ended a run: the hazard (an obstacle's kind, a fall zone, or no ground below) and the track piece it belongs to.</summary>
    public sealed record RunEnd(string hazard, string piece);

    static readonly EngineLocal<List<Run>> runs = new(() => new List<Run>());

    public static IReadOnlyList<Run> Runs => runs.Value;
    public static int GameOvers { get => gameOversHere.Value; set => gameOversHere.Value = value; }
    static readonly EngineLocal<int> gameOversHere = new();
    public static int Continues { get => continuesHere.Value; set => continuesHere.Value = value; }
    static readonly EngineLocal<int> continuesHere = new();

    /// <summary>The most track pieces alive at once, over every run.</summary>
    public static int MaxPiecesAlive { get => maxPiecesAliveHere.Value; set => maxPiecesAliveHere.Value = value; }
    static readonly EngineLocal<int> maxPiecesAliveHere = new();
    internal static string LastEnding { get => lastEndingHere.Value; set => lastEndingHere.Value = value; }
    static readonly EngineLocal<string> lastEndingHere = new(() => "");
    internal static RunEnd? LastEndedBy { get => lastEndedByHere.Value; set => lastEndedByHere.Value = value; }
    static readonly EngineLocal<RunEnd?> lastEndedByHere = new();

    public static void Add(Run run) => runs.Value.Add(run);

    public static void Reset()
    {
        runs.Value.Clear();
        GameOvers = 0;
        Continues = 0;
        MaxPiecesAlive = 0;
        LastEnding = "";
        LastEndedBy = null;
    }
}

/// <summary>The game's records a run report holds, written from contracts made at build time.</summary>
[JsonSerializable(typeof(List<RunStats.Run>))]
internal sealed partial class RunReportValues : JsonSerializerContext;
