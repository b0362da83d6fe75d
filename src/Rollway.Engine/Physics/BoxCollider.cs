using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollway.Engine;

/// <summary>A box collider, centred on <see cref="Collider.Center"/> and turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full extents in the object's local units (default 1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a box needs a positive size");
            size = value;
            Rebuild();
        }
    }

    /// <summary>Half extents in world units, as last built; read by the seam filter.</summary>
    internal Vector3 WorldHalfExtents;

    internal override RigidBodyShape CreateShape(Vector3 scale, ShapePool shapes, Vector3 offset, Quaternion rotation)
    {
        var full = size * Vector3.Abs(scale);
        WorldHalfExtents = full * 0.5f;
        return shapes.Box(full, offset, rotation);
    }
}
