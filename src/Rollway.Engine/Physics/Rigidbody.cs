using System.Numerics;
using Jitter2.Dynamics;

namespace Rollway.Engine;

/// <summary>Makes its object move under physics: gravity, forces, contacts; colliders on it and below it move with it.</summary>
/// <remarks>
/// Code that moves the object's transform teleports a dynamic body; a kinematic body is frozen in place and only code
/// moves it, driven by velocity so that it pushes what it meets. After each step the transform follows the body.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    Vector3 velocity, angularVelocity, pendingForce;
    float mass = 1f, friction, restitution, linearDamping, angularDamping;
    bool isKinematic, useGravity = true, interpolate, tracked;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal bool WantsWorld;

    RigidBody? Live => Body?.Body;

    public Vector3 Velocity
    {
        get => Live != null ? (Vector3)Live.Velocity : velocity;
        set
        {
            velocity = value;
            if (Live != null && !isKinematic) Live.Velocity = value;
        }
    }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Live != null ? (Vector3)Live.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Live != null && !isKinematic) Live.AngularVelocity = value;
        }
    }

    /// <summary>A kinematic body ignores gravity, forces and contacts: it stays where it is unless code moves its transform.</summary>
    /// <remarks>Switching to kinematic zeroes both velocities and freezes the body where it is.</remarks>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; pendingForce = Vector3.Zero; }
            Body?.ApplyMotionType();
        }
    }

    /// <summary>Mass in kilograms (default 1); the inertia follows the shapes of the body's solid colliders.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            mass = value;
            Body?.RefreshMassAndMaterial();
        }
    }

    /// <summary>
    /// Drawn between its poses at the last two physics steps, so that it moves on in every drawn frame whatever the
    /// frame rate (see <see cref="PoseInterpolation"/>); the body itself and its transform still move in steps.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set { interpolate = value; Track(); }
    }

    void Track() => PoseInterpolation.Enrol(this, interpolate, ref tracked);

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Grip of the body's colliders, raised to this value when lower (0 leaves them as they are).</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); Body?.RefreshMassAndMaterial(); }
    }

    /// <summary>Bounciness of the body's colliders, raised to this value when lower.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = Mathf.Clamp01(value); Body?.RefreshMassAndMaterial(); }
    }

    /// <summary>Fraction of the linear velocity lost per second (default 0).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Mathf.Clamp(value, 0f, 1f / GameTime.FixedDeltaTime); Body?.ApplyDamping(); }
    }

    /// <summary>Fraction of the angular velocity lost per second (default 0).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Mathf.Clamp(value, 0f, 1f / GameTime.FixedDeltaTime); Body?.ApplyDamping(); }
    }

    /// <summary>World position of the body (the object's position, as of the last step or teleport).</summary>
    public Vector3 Position => Live != null ? (Vector3)Live.Position : Transform.Position;

    public Quaternion Rotation => Live != null ? (Quaternion)Live.Orientation : Transform.Rotation;

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>A continuous force over the next fixed step: it adds force × step ÷ mass to the velocity.</summary>
    public void AddForce(Vector3 force)
    {
        if (!isKinematic) pendingForce += force;
    }

    /// <summary>An instantaneous change of momentum: adds impulse ÷ mass to the velocity at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic) return;
        Velocity += impulse / mass;
    }

    protected internal override void OnEnable()
    {
        World = GameEngine.Running(nameof(Rigidbody)).GetService<PhysicsWorld>();
        World.Add(this);
        Track();
    }

    protected internal override void OnDisable()
    {
        World?.Remove(this);
        Track();
    }

    /// <summary>Turns gravity and the force gathered since the last step into a velocity change for this step.</summary>
    internal void ApplyPendingForce(float dt, Vector3 gravity)
    {
        var change = pendingForce * (dt / mass);
        if (useGravity) change += gravity * dt;
        pendingForce = Vector3.Zero;
        if (change == Vector3.Zero) return;
        if (Live is { MotionType: MotionType.Dynamic } body) body.Velocity = (Vector3)body.Velocity + change;
    }

    /// <summary>Keeps the velocities of a body that leaves the world, so that they carry over when it returns.</summary>
    internal void KeepState(RigidBody body)
    {
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;
}
