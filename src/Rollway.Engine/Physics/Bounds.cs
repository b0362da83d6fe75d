/*
 * Stores a box as centre and full size and derives its corners on each read, so a change to either
 * property shows at once in both tests.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }

    /// <summary>Full extents along x, y and z.</summary>
    public Vector3 Size { get; set; }

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Expects min at or below max on each axis; swapped corners give a negative size, and Contains
    /// then rejects every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = Min, hi = Max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>
    /// Touching counts: x ranges 0 to 1 and 1 to 2 overlap, but a gap on one axis is enough for
    /// false.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 lo = Min, hi = Max, olo = other.Min, ohi = other.Max;
        return lo.X <= ohi.X && hi.X >= olo.X && lo.Y <= ohi.Y && hi.Y >= olo.Y && lo.Z <= ohi.Z && hi.Z >= olo.Z;
    }

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
