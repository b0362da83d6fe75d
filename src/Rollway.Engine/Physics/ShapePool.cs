using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// Jitter shapes of colliders that left the world, kept for the colliders that join later: a laid track piece's
/// boxes are the shapes of the pieces taken away behind the ball, resized and moved, instead of new objects.
/// </summary>
/// <remarks>
/// Only shapes that were taken off their body come back (a shape still on a body cannot go on another). A shape
/// keeps its Jitter id from one collider to the next; the engine's contact events go by the collider's own id, which
/// is new each time, so a collider never inherits the contacts of the one before.
/// </remarks>
internal sealed class ShapePool
{
    /// <summary>How many of each kind are kept at most; more are left to the collector.</summary>
    internal const int MaxKept = 4096;

    readonly Stack<BoxShape> boxes = new();
    readonly Stack<SphereShape> spheres = new();
    readonly Stack<TransformedShape> movedBoxes = new();
    readonly Stack<TransformedShape> movedSpheres = new();

    /// <summary>A box of the full size given, moved by <paramref name="offset"/> and turned by <paramref name="rotation"/> in its body's frame when either is not zero.</summary>
    public RigidBodyShape Box(Vector3 size, Vector3 offset, Quaternion rotation)
    {
        if (offset == Vector3.Zero && rotation == Quaternion.Identity)
        {
            if (!boxes.TryPop(out var box)) return new BoxShape(size.X, size.Y, size.Z);
            box.Size = size;
            return box;
        }
        if (!movedBoxes.TryPop(out var moved)) return new TransformedShape(new BoxShape(size.X, size.Y, size.Z), offset, JMatrix.CreateFromQuaternion(rotation));
        ((BoxShape)moved.OriginalShape).Size = size;
        return Place(moved, offset, rotation);
    }

    /// <summary>A sphere of the radius given, moved and turned as <see cref="Box"/>.</summary>
    public RigidBodyShape Sphere(float radius, Vector3 offset, Quaternion rotation)
    {
        if (offset == Vector3.Zero && rotation == Quaternion.Identity)
        {
            if (!spheres.TryPop(out var sphere)) return new SphereShape(radius);
            sphere.Radius = radius;
            return sphere;
        }
        if (!movedSpheres.TryPop(out var moved)) return new TransformedShape(new SphereShape(radius), offset, JMatrix.CreateFromQuaternion(rotation));
        ((SphereShape)moved.OriginalShape).Radius = radius;
        return Place(moved, offset, rotation);
    }

    static TransformedShape Place(TransformedShape shape, Vector3 offset, Quaternion rotation)
    {
        shape.Translation = offset;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        return shape;
    }

    /// <summary>Keeps a shape that is on no body for a later collider.</summary>
    public void Return(RigidBodyShape shape)
    {
        if (shape.RigidBody != null) throw new InvalidOperationException("a shape still on a body cannot be kept for another");
        switch (shape)
        {
            case BoxShape b: Keep(boxes, b); break;
            case SphereShape s: Keep(spheres, s); break;
            case TransformedShape { OriginalShape: BoxShape } t: Keep(movedBoxes, t); break;
            case TransformedShape { OriginalShape: SphereShape } t: Keep(movedSpheres, t); break;
        }
    }

    static void Keep<T>(Stack<T> stack, T shape)
    {
        if (stack.Count < MaxKept) stack.Push(shape);
    }
}
