/*
 * Keeps an axis-aligned box as centre and half-sizes; full size and corners are computed on each
 * read, so they follow changes to either field.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>An axis-aligned box: a centre and half-sizes along each axis.</summary>
public struct Bounds(Vector3 center, Vector3 size) : IEquatable<Bounds>
{
    public Vector3 Center = center;
    public Vector3 Extents = size * 0.5f;

    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Per axis, min 2 and max 6 give centre 4 and size 4, stored as extent 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Points on the faces count as inside; a negative extent on any axis admits no point.
    /// </summary>
    public bool Contains(Vector3 p) =>
        p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X
        && p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y
        && p.Z >= Center.Z - Extents.Z && p.Z <= Center.Z + Extents.Z;

    public bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override bool Equals(object obj) => obj is Bounds b && Equals(b);
    /// <summary>
    /// Hashes mutable fields, so a box must not change while it serves as a key.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Center, Extents);
    public override string ToString() => $"Center {Center}, Size {Size}";
}
