using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine;

/// <summary>A sphere collider, centred on <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in the object's local units (default 0.5); the largest axis of the object's scale applies.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a sphere needs a positive radius");
            radius = value;
            Rebuild();
        }
    }

    /// <summary>Radius in world units, as last built; read by the seam filter.</summary>
    internal float WorldRadius;

    internal override RigidBodyShape CreateShape(Vector3 scale, ShapePool shapes, Vector3 offset, Quaternion rotation)
    {
        var s = Vector3.Abs(scale);
        WorldRadius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return shapes.Sphere(WorldRadius, offset, rotation);
    }
}
