using Rollway.Engine;

namespace Rollway;

/// <summary>
/// The game's clock stands still while any screen that stops it is open (the steering panel, the rating prompt, the
/// pause panel): each holds it and lets go, and the clock runs again only when none holds it, so closing the
/// steering panel opened from the pause panel leaves the game paused.
/// </summary>
public static class TimeFreeze
{
    static readonly EngineLocal<HashSet<object>> holders = new(() => new HashSet<object>());

    public static bool IsHeld => Fresh().Count > 0;

    public static void Hold(object who)
    {
        Fresh().Add(who);
        GameTime.TimeScale = 0f;
    }

    public static void Release(object who)
    {
        var set = Fresh();
        if (!set.Remove(who)) return;
        if (set.Count == 0) GameTime.TimeScale = 1f;
    }

    /// <summary>Holders belong to the engine that runs: a new one (a new host, in tests) starts with none.</summary>
    static HashSet<object> Fresh() => holders.Value;
}
