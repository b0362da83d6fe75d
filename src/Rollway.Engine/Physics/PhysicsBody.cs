using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>One Jitter body: a rigid body's, or the static body of an object that has colliders and no rigid body.</summary>
/// <remarks>
/// A body that only code moves (a kinematic rigid body, or a static one whose object code moves) is driven by
/// velocity towards its object's pose each step, so that its contacts push. Jitter only looks for contacts where one
/// side is dynamic; a moving body made only of triggers is therefore simulated as a dynamic one (no gravity, no
/// damping, and every contact of a trigger is dropped, so nothing ever pushes it), so that it meets static colliders
/// and other triggers too.
/// </remarks>
internal sealed class PhysicsBody
{
    /// <summary>A move longer than this in one step is a teleport, not a push.</summary>
    internal const float TeleportDistance = 2f;

    /// <summary>A turn wider than this (radians) in one step is a teleport, not a push.</summary>
    internal const float TeleportAngle = MathF.PI / 2f;

    public RigidBody Body { get; private set; }
    public Rigidbody? Owner { get; private set; }
    public Transform Anchor { get; private set; }
    public readonly List<Collider> Colliders = new(2);
    public int Index;
    int syncedVersion;
    Vector3 syncedScale;
    bool driven, triggersOnly;

    public PhysicsBody(RigidBody body, Rigidbody? owner, Transform anchor) => Reset(body, owner, anchor);

    /// <summary>
    /// Makes this one the wrapper of a new Jitter body, as a new wrapper would be: the world keeps the wrappers of the
    /// bodies it removed for the bodies it makes later, so that a laid piece's bodies cost Jitter's own objects only.
    /// </summary>
    [MemberNotNull(nameof(Body), nameof(Anchor))]
    public void Reset(RigidBody body, Rigidbody? owner, Transform anchor)
    {
        Body = body;
        Owner = owner;
        Anchor = anchor;
        Colliders.Clear();
        Index = 0;
        driven = false;
        triggersOnly = false;
        body.Tag = this;
        body.Position = anchor.Position;
        body.Orientation = anchor.Rotation;
        // Gravity is added with the forces before each step, so that it acts from the first step on.
        body.AffectedByGravity = false;
        syncedVersion = anchor.WorldVersion;
        syncedScale = anchor.LossyScale;
        if (owner == null)
        {
            body.MotionType = MotionType.Static;
            body.Damping = (0f, 0f);
            return;
        }
        ApplyDamping();
        ApplyMotionType();
        if (!owner.IsKinematic)
        {
            body.Velocity = owner.StoredVelocity;
            body.AngularVelocity = owner.StoredAngularVelocity;
        }
    }

    [MemberNotNullWhen(false, nameof(Owner))]
    public bool IsStatic => Owner == null;

    /// <summary>Moved by forces and contacts (a rigid body that is not kinematic).</summary>
    [MemberNotNullWhen(true, nameof(Owner))]
    bool Simulated => Owner != null && !Owner.IsKinematic;

    /// <summary>Scale of the anchor when the shapes were built; a static body whose scale changes rebuilds them.</summary>
    public bool ScaleChanged => Anchor.LossyScale != syncedScale;

    /// <summary>A rigid body switched to or from kinematic; kinematic stops it dead where it is.</summary>
    public void ApplyMotionType()
    {
        if (!Simulated)
        {
            Body.MotionType = triggersOnly ? MotionType.Dynamic : MotionType.Kinematic;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            driven = false;
        }
        else Body.MotionType = MotionType.Dynamic;
        ApplyDamping();
    }

    public void ApplyDamping()
    {
        // A static body's damping is set once, when it is made.
        if (Owner == null) return;
        Body.Damping = Owner.IsKinematic ? (0f, 0f) : (Owner.LinearDamping * GameTime.FixedDeltaTime, Owner.AngularDamping * GameTime.FixedDeltaTime);
    }

    /// <summary>Mass and inertia from the solid colliders only (a trigger weighs nothing), and the largest friction and bounce.</summary>
    public void RefreshMassAndMaterial()
    {
        float friction = Owner?.Friction ?? 0f, restitution = Owner?.Restitution ?? 0f;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        bool onlyTriggers = Colliders.Count > 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger) continue;
            onlyTriggers = false;
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Restitution);
            if (Owner == null || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var m);
            inertia += shapeInertia;
            shapeMass += m;
        }
        Body.Friction = friction;
        Body.Restitution = restitution;
        if (onlyTriggers != triggersOnly)
        {
            triggersOnly = onlyTriggers;
            // A still static body stays static until code moves it.
            if (!Simulated && Body.MotionType != MotionType.Static) Body.MotionType = triggersOnly ? MotionType.Dynamic : MotionType.Kinematic;
            if (Owner != null) ApplyDamping();
        }
        if (Owner == null) return;
        float mass = Owner.Mass;
        if (shapeMass > 0f) Body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / shapeMass), mass);
        else Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass), mass);
    }

    /// <summary>Brings the body to where code put its object, before the step; false when a static body's scale changed and its shapes need building again.</summary>
    public bool PreStep(float dt, Vector3 gravity)
    {
        int version = Anchor.WorldVersion;
        bool moved = version != syncedVersion;
        syncedVersion = version;
        if (moved && Owner == null && ScaleChanged) return false;
        if (Simulated)
        {
            if (moved)
            {
                Body.Position = Anchor.Position;
                Body.Orientation = Anchor.Rotation;
            }
            Owner.ApplyPendingForce(dt, gravity);
            return true;
        }
        if (moved) Drive(Anchor.Position, Anchor.Rotation, dt);
        else if (driven)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            driven = false;
        }
        return true;
    }

    /// <summary>Moves a static or kinematic body to a pose over one step by velocity, so that its contacts push; a long jump teleports.</summary>
    void Drive(Vector3 target, Quaternion targetRotation, float dt)
    {
        Vector3 from = Body.Position;
        Quaternion fromRotation = Body.Orientation;
        var delta = target - from;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(fromRotation));
        if (turn.W < 0f) turn = -turn;
        float angle = 2f * MathF.Acos(MathF.Min(1f, turn.W));
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
        {
            Body.Position = target;
            Body.Orientation = targetRotation;
            if (Body.MotionType != MotionType.Static)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            driven = false;
            return;
        }
        if (Body.MotionType == MotionType.Static) Body.MotionType = triggersOnly ? MotionType.Dynamic : MotionType.Kinematic;
        Body.Velocity = delta / dt;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - turn.W * turn.W));
        Body.AngularVelocity = s > 1e-7f ? new Vector3(turn.X, turn.Y, turn.Z) * (angle / (s * dt)) : Vector3.Zero;
        driven = true;
    }

    /// <summary>After the step the transform of a simulated rigid body follows it.</summary>
    public void PostStep()
    {
        if (!Simulated) return;
        Anchor.SetPositionAndRotation(Body.Position, Body.Orientation);
        syncedVersion = Anchor.WorldVersion;
    }
}
