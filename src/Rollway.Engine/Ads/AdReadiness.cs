namespace Rollway.Engine;

/// <summary>How a stand-in network fills its requests: after its loading time, at once, or never (tests pick one).</summary>
public enum AdReadiness
{
    /// <summary>A request is filled <see cref="StandInAdOptions.LoadSeconds"/> of real time after it was made.</summary>
    Loading,

    /// <summary>A request is filled as it is made (its "loaded" event still comes at the next tick).</summary>
    Instant,

    /// <summary>No request is ever filled, and nothing counts as ready.</summary>
    Never,
}
