using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Tells whether a mesh can show on screen this frame: its bounding sphere, moved and grown by the world bend
/// (which shifts what lies d ahead of the camera by bend × d²), against the side and far planes of the view, and
/// not wholly behind the camera. A test that cannot decide keeps the mesh.
/// </summary>
public struct ViewCull
{
    Vector4 left, right, bottom, top, far;
    Vector3 eye, forward;
    Vector2 bend;

    /// <summary>Sets the view from the matrices the frame is drawn with (row vectors: clip = world × view × projection).</summary>
    public void Set(Matrix4x4 view, Matrix4x4 projection, Vector3 cameraPosition, Vector3 cameraForward, Vector2 worldBend)
    {
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalise(c4 + c1);
        right = Normalise(c4 - c1);
        bottom = Normalise(c4 + c2);
        top = Normalise(c4 - c2);
        far = Normalise(c4 - c3);
        eye = cameraPosition;
        forward = cameraForward;
        bend = worldBend;
    }

    static Vector4 Normalise(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : new Vector4(0, 0, 0, 1);
    }

    /// <summary>True when the box <paramref name="local"/> of a mesh drawn with <paramref name="world"/> may show.</summary>
    public readonly bool MayShow(in Bounds local, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(local.Center, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = local.Extents.Length() * scale;
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true;

        float d = Vector3.Dot(centre - eye, forward);
        if (d + radius < 0f) return false;
        // The bend moves each point by bend × d² with d clamped at 0: the sphere's points move between the shifts at
        // its nearest and farthest depth, so the sphere is moved by the shift at its centre and grown by the spread.
        float near = MathF.Max(d - radius, 0f), farD = d + radius, mid = MathF.Max(d, 0f);
        float b = bend.Length();
        if (b > 0f)
        {
            centre += new Vector3(bend.X, bend.Y, 0f) * (mid * mid);
            radius += b * MathF.Max(farD * farD - mid * mid, mid * mid - near * near);
        }
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(left, c) >= -radius && Vector4.Dot(right, c) >= -radius && Vector4.Dot(bottom, c) >= -radius
            && Vector4.Dot(top, c) >= -radius && Vector4.Dot(far, c) >= -radius;
    }
}
