namespace Rollway;

/// <summary>
/// The streams drawn from the run's seed beside the run's own (stream 0, <see cref="Engine.Rand"/>): each use has its
/// own, so that drawing more or fewer values in one never shifts another.
/// </summary>
public static class RandomStreams
{
    /// <summary>The built-in player's aim error.</summary>
    public const ulong Aim = 1;

    /// <summary>The sound manager's choice among several clips.</summary>
    public const ulong SoundPicks = 2;
}
