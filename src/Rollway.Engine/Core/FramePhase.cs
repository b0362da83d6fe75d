namespace Rollway.Engine;

/// <summary>One phase of the engine's frame (see <see cref="GameEngine.FrameOrder"/>).</summary>
public sealed class FramePhase
{
    internal FramePhase(string name, string? reportedAs, bool eachFixedStep, string summary, Action<GameEngine> run)
    {
        Name = name;
        ReportedAs = reportedAs;
        ReportSlot = reportedAs == null ? -1 : Array.IndexOf(GameEngine.PhaseNames, reportedAs);
        if (reportedAs != null && ReportSlot < 0) throw new ArgumentException($"no report group {reportedAs}", nameof(reportedAs));
        EachFixedStep = eachFixedStep;
        Summary = summary;
        Run = run;
    }

    public string Name { get; }

    /// <summary>The report's group (<see cref="GameEngine.PhaseNames"/>) its time is added to; null when it is not timed.</summary>
    public string? ReportedAs { get; }

    /// <summary>Runs once per fixed step, with the phases next to it that do too, rather than once a frame.</summary>
    public bool EachFixedStep { get; }

    /// <summary>What the phase does.</summary>
    public string Summary { get; }

    internal int ReportSlot { get; }
    internal Action<GameEngine> Run { get; }

    public override string ToString() => Name;
}
