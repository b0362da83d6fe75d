namespace Rollway.World.Textures;

/// <summary>One look-up of cellular noise: distances to the nearest feature points and to the nearest cell border, in cell units.</summary>
public struct CellSample
{
    /// <summary>Distance to the nearest feature point.</summary>
    public float F1;
    /// <summary>Distance to the second-nearest feature point.</summary>
    public float F2;
    /// <summary>Distance to the border between the nearest cell and its closest neighbour (0 on a crack).</summary>
    public float Edge;
    /// <summary>Offset from the nearest feature point to the sample, in cell units.</summary>
    public float Dx, Dy;
    /// <summary>A hash that names the nearest cell; the same for every pixel of that cell.</summary>
    public uint Id;

    /// <summary>The cell's id as a float in [0, 1).</summary>
    public readonly float Id01 => (Id >> 8) * (1f / (1 << 24));
}
