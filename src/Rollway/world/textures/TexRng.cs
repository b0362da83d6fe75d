namespace Rollway.World.Textures;

/// <summary>A small seeded generator (SplitMix64) owned by one texture maker, so that every texture comes out the same each time.</summary>
public struct TexRng(ulong seed)
{
    ulong state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An integer in [0, count).</summary>
    public int Next(int count) => count <= 0 ? 0 : (int)((NextULong() >> 33) % (ulong)count);

    /// <summary>True with the given probability.</summary>
    public bool Chance(float p) => Value() < p;
}
