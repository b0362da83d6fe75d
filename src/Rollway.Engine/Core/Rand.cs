namespace Rollway.Engine;

/// <summary>
/// The game's random generator: the running engine's own <see cref="RandomStream"/>, seedable so that a run can be
/// replayed exactly. Other uses (the sounds, the textures, the built-in player's aim) draw from streams of their own,
/// so that they never shift the run's sequence.
/// </summary>
public static class Rand
{
    static RandomStream Stream => GameEngine.Current?.Random
        ?? throw new InvalidOperationException("no engine is running: the random generator is the engine's");

    /// <summary>Restarts the generator from a seed (the seed's 64-bit two's complement feeds the generator's seeding).</summary>
    public static void Seed(int seed) => Stream.Seed(unchecked((ulong)seed));

    /// <summary>A value in [0, 1], both ends possible.</summary>
    public static float Value => Stream.Value;

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max) => Stream.Range(min, max);

    /// <summary>An integer in [min, max), the upper end excluded; min when the range is empty.</summary>
    public static int Range(int min, int max) => Stream.Range(min, max);

    /// <summary>A uniformly random rotation.</summary>
    public static System.Numerics.Quaternion Rotation => Stream.Rotation;

    /// <summary>A stream of its own from the run's seed, for a use that must not shift the run's sequence.</summary>
    public static RandomStream Split(ulong stream) => Stream.Split(stream);
}
