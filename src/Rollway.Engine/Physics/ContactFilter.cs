using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>Jitter's collision hooks: trigger overlaps are tested and recorded before Jitter's own shape test and go no further, and sphere-on-box contacts are laid flat on the box's face.</summary>
/// <remarks>
/// A ball rolling across boxes laid flush end to end touches the leading edge of the next box a little before it
/// reaches it; that edge contact has a tilted normal and throws the ball up at every seam. Snapping the normal of a
/// sphere-on-box contact to the nearest face normal when it lies within 40 degrees of it, and putting both contact
/// points on that face's plane, makes the next box act as the same flat surface. The price: near the outer edges of
/// a box the ball is held as though the face went on for a little (up to sin 40° of its radius) before it tips over.
/// </remarks>
internal sealed class ContactFilter(PhysicsWorld world, ContactEvents events) : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>
    /// Before the shapes are tested: a pair with a trigger in it pushes nothing, so it is only worth testing when some
    /// behaviour would hear of it. Spinning pick-ups over the track, fall zones and end markers meet the track's
    /// slabs all the time; leaving out the pairs nobody listens to spares the step most of its shape tests.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        var a = world.ColliderOf(shapeA.ShapeId);
        var b = world.ColliderOf(shapeB.ShapeId);
        if (a == null || b == null || (!a.IsTrigger && !b.IsTrigger)) return true;
        if (!ContactEvents.Listens(a) && !ContactEvents.Listens(b)) return false;
        // A trigger only needs to know whether the shapes overlap. Jitter would find how deep they are (and a ball
        // inside a zone is deep enough for its costly refinement), so the pair is tested here and goes no further;
        // like Jitter's own test, only when a body that moves is awake.
        ref RigidBodyData bodyA = ref shapeA.RigidBody.Data;
        ref RigidBodyData bodyB = ref shapeB.RigidBody.Data;
        if ((bodyA.IsActive || bodyB.IsActive) && (bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic)
            && NarrowPhase.Overlap(in shapeA, in shapeB, in bodyA.Orientation, in bodyB.Orientation, in bodyA.Position, in bodyB.Position))
            events.Touch(a, b);
        return false;
    }

    /// <summary>cos 40°: contacts whose normal is nearer than this to a face normal are laid on that face.</summary>
    const float SnapCosine = 0.76604444f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.ColliderOf(shapeA.ShapeId);
        var b = world.ColliderOf(shapeB.ShapeId);
        if (a == null || b == null) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        if (a is SphereCollider sphereA && b is BoxCollider boxB)
            SnapToFace(sphereA, boxB, boxIsA: false, ref pointA, ref pointB, ref normal, ref penetration);
        else if (a is BoxCollider boxA && b is SphereCollider sphereB)
            SnapToFace(sphereB, boxA, boxIsA: true, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    /// <summary>Jitter's normal points from A to B and the penetration is (pointA − pointB) · normal.</summary>
    static void SnapToFace(SphereCollider sphere, BoxCollider box, bool boxIsA, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!sphere.IsInWorld || !box.IsInWorld) return;
        var sphereBody = sphere.Body.Body;
        var boxBody = box.Body.Body;
        Quaternion sphereRotation = sphereBody.Orientation, boxBodyRotation = boxBody.Orientation;
        Vector3 centre = (Vector3)sphereBody.Position + Vector3.Transform(sphere.LocalOffset, sphereRotation);
        Vector3 boxCentre = (Vector3)boxBody.Position + Vector3.Transform(box.LocalOffset, boxBodyRotation);
        var boxRotation = boxBodyRotation * (Quaternion)box.LocalRotation;

        Vector3 towardSphere = boxIsA ? normal : -(Vector3)normal;
        var local = Vector3.Transform(towardSphere, Quaternion.Conjugate(boxRotation));
        var abs = Vector3.Abs(local);
        Vector3 axis;
        float halfExtent, along;
        var half = box.WorldHalfExtents;
        if (abs.X >= abs.Y && abs.X >= abs.Z) { axis = new Vector3(MathF.Sign(local.X), 0, 0); halfExtent = half.X; along = abs.X; }
        else if (abs.Y >= abs.Z) { axis = new Vector3(0, MathF.Sign(local.Y), 0); halfExtent = half.Y; along = abs.Y; }
        else { axis = new Vector3(0, 0, MathF.Sign(local.Z)); halfExtent = half.Z; along = abs.Z; }
        if (along < SnapCosine) return;

        var face = Vector3.Transform(axis, boxRotation);
        float height = Vector3.Dot(centre - boxCentre, face) - halfExtent;
        float radius = sphere.WorldRadius;
        float depth = radius - height;
        // A contact that the face plane does not explain (the sphere is clear of it) is left as Jitter found it.
        if (!(depth > 0f)) return;
        var onBox = centre - face * height;
        var onSphere = centre - face * radius;
        if (boxIsA) { pointA = onBox; pointB = onSphere; normal = face; }
        else { pointA = onSphere; pointB = onBox; normal = -face; }
        penetration = depth;
    }
}
