using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// A rectangle on the slope, in the built-in player's flat coordinates (u: world x, s: distance down the slope):
/// a centre, two perpendicular unit axes and the half extents along them.
/// </summary>
public struct Footprint
{
    public Vector2 C, A, B;
    public float E1, E2;

    /// <summary>
    /// The footprint of a box on the slope: of its top face, or of its whole outline. Of its three axes the two that
    /// lie most in the slope span the rectangle, whichever way the box is turned.
    /// </summary>
    public static Footprint OfBox(in Matrix4x4 world, Vector3 center, Vector3 size, bool topFace)
    {
        var x = StrictMath.TransformNormal(Vector3.UnitX, world);
        var y = StrictMath.TransformNormal(Vector3.UnitY, world);
        var z = StrictMath.TransformNormal(Vector3.UnitZ, world);
        Vector2 fx = TrackSense.FlattenDirection(x), fy = TrackSense.FlattenDirection(y), fz = TrackSense.FlattenDirection(z);
        float lx = fx.LengthSquared() * size.X * size.X, ly = fy.LengthSquared() * size.Y * size.Y, lz = fz.LengthSquared() * size.Z * size.Z;
        // The axis that stands out of the slope is the one whose flattened extent is least.
        Vector2 a, b;
        float ea, eb;
        Vector3 up;
        if (ly <= lx && ly <= lz) { a = fx; ea = size.X; b = fz; eb = size.Z; up = new Vector3(0, size.Y * 0.5f, 0); }
        else if (lz <= lx) { a = fx; ea = size.X; b = fy; eb = size.Y; up = new Vector3(0, 0, size.Z * 0.5f); }
        else { a = fy; ea = size.Y; b = fz; eb = size.Z; up = new Vector3(size.X * 0.5f, 0, 0); }
        var c = StrictMath.TransformPoint(topFace ? center + up : center, world);
        float la = a.Length();
        var f = new Footprint { C = TrackSense.Flatten(c), A = la > 1e-6f ? a / la : Vector2.UnitX, E1 = ea * 0.5f * la };
        // The second axis is taken perpendicular to the first, so that a pitched box (a ramp) stays a rectangle.
        f.B = new Vector2(-f.A.Y, f.A.X);
        f.E2 = eb * 0.5f * MathF.Abs(Vector2.Dot(b, f.B));
        return f;
    }

    /// <summary>Half of its extent across the slope (along u).</summary>
    public readonly float HalfWidth => MathF.Abs(A.X) * E1 + MathF.Abs(B.X) * E2;

    /// <summary>Half of its extent down the slope (along s).</summary>
    public readonly float HalfLength => MathF.Abs(A.Y) * E1 + MathF.Abs(B.Y) * E2;

    /// <summary>Half of the diagonal: no point of the footprint is further than this from its centre.</summary>
    public readonly float Radius => MathF.Sqrt(E1 * E1 + E2 * E2);

    /// <summary>
    /// Where the line of distance <paramref name="s"/> crosses the footprint grown by <paramref name="grow"/> on every side
    /// (shrunk for a negative value): the u interval, or false when it misses.
    /// </summary>
    public readonly bool Span(float s, float grow, out float u0, out float u1)
    {
        u0 = float.MinValue;
        u1 = float.MaxValue;
        float dy = s - C.Y;
        return Clip(A, E1 + grow, dy, ref u0, ref u1) && Clip(B, E2 + grow, dy, ref u0, ref u1);
    }

    /// <summary>Narrows [u0, u1] to where |(u − C.x)·axis.x + dy·axis.y| ≤ e.</summary>
    readonly bool Clip(Vector2 axis, float e, float dy, ref float u0, ref float u1)
    {
        if (e < 0f) return false;
        float k = dy * axis.Y;
        if (MathF.Abs(axis.X) < 1e-6f) return MathF.Abs(k) <= e;
        float a = (-e - k) / axis.X + C.X, b = (e - k) / axis.X + C.X;
        if (a > b) (a, b) = (b, a);
        if (a > u0) u0 = a;
        if (b < u1) u1 = b;
        return u0 <= u1;
    }
}
