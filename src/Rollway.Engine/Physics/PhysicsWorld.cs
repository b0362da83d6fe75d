using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>The engine's physics service: a single-threaded Jitter world that the frame loop steps once per fixed step.</summary>
/// <remarks>
/// Colliders and rigid bodies join at the start of the next step (or the next ray cast), at the pose their objects
/// have then, so that an object can be built and placed in the same frame. Contact and trigger callbacks are raised
/// after the step, when it is safe to create, move, deactivate or destroy objects.
/// Positions and rotations go to Jitter as the same numbers: Jitter's right-handed maths rotates a vector by a
/// quaternion with the same formula, so its world is ours seen in a mirror, which changes no dynamics. The world is
/// stepped on this thread only, in Jitter's deterministic solve order: the same inputs give the same trajectory.
/// </remarks>
public sealed class PhysicsWorld : IFixedStepSystem
{
    readonly World world;
    Vector3 gravity = new(0f, -9.81f, 0f);
    readonly List<PhysicsBody> bodies = new(256);
    readonly List<Collider> pendingColliders = new(64);
    readonly List<Rigidbody> pendingRigidbodies = new(8);
    readonly List<PhysicsBody> rebuilds = new();
    readonly Stack<PhysicsBody> spareBodies = new(64);
    readonly Stack<RigidBody> parkedStatics = new(64);
    readonly ShapePool shapes = new();
    readonly List<Collider> scratch = new();
    readonly Dictionary<SceneObject, PhysicsBody> staticBodies = new(256);
    readonly Dictionary<ulong, Collider> byShape = new(256);
    readonly ContactEvents events;
    readonly Action<Arbiter> onBeginCollide;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    RigidBodyShape? rayIgnore;
    bool rayHitTriggers;
    int nextColliderId;

    public PhysicsWorld()
    {
        world = new World
        {
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
        };
        events = new ContactEvents(this);
        var filter = new ContactFilter(this, events);
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
        BroadPhasePairs.Shrink(world.DynamicTree);
        onBeginCollide = events.OnBeginCollide;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>The physics world of the running engine, made on first use.</summary>
    public static PhysicsWorld? Current => GameEngine.Current?.GetService<PhysicsWorld>();

    /// <summary>Acceleration of every body that uses gravity (default 0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    internal int BodyCount => bodies.Count;
    internal int ColliderCount => byShape.Count;
    internal World Jitter => world;
    internal ContactEvents Events => events;

    public void FixedStep(float dt)
    {
        Flush();
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].PreStep(dt, gravity)) rebuilds.Add(bodies[i]);
        if (rebuilds.Count > 0) RebuildBodies();
        world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        StepCount++;
        events.EndStep();
        events.Dispatch();
    }

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>; the nearest hit wins.</summary>
    /// <remarks>A ray that starts inside a collider does not hit it; triggers are skipped unless <paramref name="hitTriggers"/> is set.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Collider? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        Flush();
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        rayIgnore = ignore?.Shape;
        rayHitTriggers = hitTriggers;
        bool found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !byShape.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit { Collider = collider, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape != rayIgnore && byShape.TryGetValue(shape.ShapeId, out var c) && (rayHitTriggers || !c.IsTrigger);

    // Jitter reports a ray that starts inside a shape as a hit at distance 0 with no normal.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    internal Collider? ColliderOf(ulong shapeId) => byShape.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>The nearest live rigid body on the object or above it.</summary>
    internal static Rigidbody? FindRigidbody(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    // ---- joining and leaving -----------------------------------------------------------------

    internal void Add(Collider c)
    {
        c.WantsWorld = true;
        if (c.Shape == null) pendingColliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        c.WantsWorld = false;
        if (c.Shape != null) Detach(c);
    }

    internal void Rebuild(Collider c)
    {
        Detach(c);
        if (c.WantsWorld) pendingColliders.Add(c);
    }

    internal void Add(Rigidbody rb)
    {
        rb.WantsWorld = true;
        if (rb.Body == null) pendingRigidbodies.Add(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        rb.WantsWorld = false;
        var pb = rb.Body;
        if (pb == null) return;
        rb.KeepState(pb.Body);
        scratch.Clear();
        scratch.AddRange(pb.Colliders);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            Forget(c);
            // A collider that stays enabled falls back to the next body up, or to a static body of its own.
            if (c.WantsWorld) pendingColliders.Add(c);
        }
        scratch.Clear();
        pb.Colliders.Clear();
        RemoveBody(pb);
        rb.Body = null;
    }

    /// <summary>Brings waiting rigid bodies, then waiting colliders, into the world.</summary>
    internal void Flush()
    {
        if (pendingRigidbodies.Count > 0)
        {
            for (int i = 0; i < pendingRigidbodies.Count; i++)
            {
                var rb = pendingRigidbodies[i];
                if (rb.WantsWorld && rb.Body == null && !rb.IsDestroyed) CreateBody(rb);
            }
            pendingRigidbodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                if (c.WantsWorld && c.Shape == null && !c.IsDestroyed) Attach(c);
            }
            pendingColliders.Clear();
        }
    }

    void CreateBody(Rigidbody rb)
    {
        var pb = NewBody(rb, rb.Transform);
        rb.Body = pb;
        pb.RefreshMassAndMaterial();
        AdoptColliders(rb.SceneObject, rb);
    }

    /// <summary>Colliders already in the world below a new rigid body move over to it (children with a body of their own keep theirs).</summary>
    void AdoptColliders(SceneObject obj, Rigidbody rb)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Shape != null && c.Body != rb.Body)
            {
                Detach(c);
                pendingColliders.Add(c);
            }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            var own = child.GetComponent<Rigidbody>();
            if (own != null && own.IsActiveAndEnabled) continue;
            AdoptColliders(child, rb);
        }
    }

    PhysicsBody NewBody(Rigidbody? owner, Transform anchor)
    {
        var body = owner == null && parkedStatics.TryPop(out var parked) ? parked : world.CreateRigidBody();
        PhysicsBody pb;
        if (spareBodies.TryPop(out var spare)) { spare.Reset(body, owner, anchor); pb = spare; }
        else pb = new PhysicsBody(body, owner, anchor);
        pb.Index = bodies.Count;
        bodies.Add(pb);
        if (owner != null) body.BeginCollide += onBeginCollide;
        return pb;
    }

    void RemoveBody(PhysicsBody pb)
    {
        if (pb.IsStatic) Park(pb.Body);
        else world.Remove(pb.Body);
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[pb.Index] = moved;
        moved.Index = pb.Index;
        bodies.RemoveAt(last);
        if (pb.IsStatic) staticBodies.Remove(pb.Anchor.SceneObject);
        pb.Colliders.Clear();
        spareBodies.Push(pb);
    }

    /// <summary>
    /// A static body whose object left: its shapes go back to the pool and the body stays in the world, empty and
    /// still, for the next static object (Jitter cannot take back a body once removed, and a new one costs its
    /// objects and lists each time).
    /// </summary>
    void Park(RigidBody body)
    {
        var on = body.Shapes;
        for (int i = on.Count - 1; i >= 0; i--)
        {
            var shape = on[i];
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            shapes.Return(shape);
        }
        if (parkedStatics.Count >= ShapePool.MaxKept)
        {
            world.Remove(body);
            return;
        }
        // A static body that code moved was driven as a kinematic (or dynamic) one: it waits static and at rest, as a new one starts.
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Tag = null;
        parkedStatics.Push(body);
    }

    void Attach(Collider c)
    {
        var rb = FindRigidbody(c.SceneObject);
        PhysicsBody? pb;
        if (rb != null && rb.Body != null) pb = rb.Body;
        else if (!staticBodies.TryGetValue(c.SceneObject, out pb))
        {
            pb = NewBody(null, c.Transform);
            staticBodies.Add(c.SceneObject, pb);
        }
        c.Shape = BuildShape(c, pb.Anchor, shapes);
        c.Body = pb;
        c.Id = ++nextColliderId;
        pb.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        pb.Colliders.Add(c);
        byShape.Add(c.Shape.ShapeId, c);
        pb.RefreshMassAndMaterial();
    }

    /// <summary>The collider's shape in the body's frame, in world units.</summary>
    static RigidBodyShape BuildShape(Collider c, Transform anchor, ShapePool shapes)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        Vector3 offset;
        Quaternion rotation;
        if (anchor == t)
        {
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
        }
        else
        {
            var inverse = Quaternion.Conjugate(anchor.Rotation);
            offset = Vector3.Transform(t.TransformPoint(c.Center) - anchor.Position, inverse);
            rotation = Quaternion.Normalize(inverse * t.Rotation);
        }
        c.LocalOffset = offset;
        c.LocalRotation = rotation;
        return c.CreateShape(scale, shapes, offset, rotation);
    }

    void Detach(Collider c)
    {
        var pb = c.Body;
        if (pb == null) return;
        pb.Colliders.Remove(c);
        if (pb.IsStatic && pb.Colliders.Count == 0)
        {
            Forget(c);
            RemoveBody(pb);
            return;
        }
        var shape = c.Shape;
        if (shape != null) pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        Forget(c);
        if (shape != null) shapes.Return(shape);
        pb.RefreshMassAndMaterial();
    }

    void Forget(Collider c)
    {
        if (c.Shape != null) byShape.Remove(c.Shape.ShapeId);
        c.Shape = null;
        c.Body = null;
    }

    /// <summary>Static bodies whose object was scaled build their shapes again (rare: scaling a placed piece).</summary>
    void RebuildBodies()
    {
        for (int r = 0; r < rebuilds.Count; r++)
        {
            var pb = rebuilds[r];
            scratch.Clear();
            scratch.AddRange(pb.Colliders);
            for (int i = 0; i < scratch.Count; i++) Rebuild(scratch[i]);
        }
        scratch.Clear();
        rebuilds.Clear();
        Flush();
    }
}
