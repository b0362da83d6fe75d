using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>A shape on a scene object that the physics world collides with, or a trigger volume.</summary>
/// <remarks>
/// A collider joins the physics world when it is enabled on an active object and leaves it at once when it is
/// disabled, deactivated or destroyed. It belongs to the nearest <see cref="Rigidbody"/> on its object or above it
/// (a compound body, offset fixed when it joins); without one its object is a static body, and code that moves
/// that object drives it so that it pushes what it meets.
/// </remarks>
public abstract class Collider : Behaviour
{
    Vector3 center;
    float friction = 0.2f, restitution;
    bool isTrigger;

    // Set while the collider is in the world; read by the contact filter.
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal int Id;
    internal bool WantsWorld;
    internal JVector LocalOffset;
    internal JQuaternion LocalRotation = JQuaternion.Identity;

    /// <summary>A trigger reports entries and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Body?.RefreshMassAndMaterial(); }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; Rebuild(); }
    }

    /// <summary>Grip of the surface; a contact uses the largest friction of the two sides (0.5 lets a ball roll down 45 degrees).</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); Body?.RefreshMassAndMaterial(); }
    }

    /// <summary>Bounciness from 0 to 1; a contact uses the larger of the two sides.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = Mathf.Clamp01(value); Body?.RefreshMassAndMaterial(); }
    }

    /// <summary>The rigid body this collider moves with: its own object's or the nearest one above it; null when static.</summary>
    public Rigidbody? AttachedRigidbody => Body != null ? Body.Owner : PhysicsWorld.FindRigidbody(SceneObject);

    /// <summary>World-space box around the shape as of the last physics step; empty when the collider is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape == null) return default;
            var box = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>True while the collider takes part in the simulation.</summary>
    [MemberNotNullWhen(true, nameof(Shape), nameof(Body))]
    public bool IsInWorld => Shape != null && Body != null;

    protected internal override void OnEnable()
    {
        World = GameEngine.Running(GetType().Name).GetService<PhysicsWorld>();
        World.Add(this);
    }

    protected internal override void OnDisable() => World?.Remove(this);

    /// <summary>
    /// The Jitter shape in world units, its scale taken from the object's transform, placed at
    /// <paramref name="offset"/> and turned by <paramref name="rotation"/> in its body's frame; taken from
    /// <paramref name="shapes"/>, which makes one when it keeps none.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, ShapePool shapes, Vector3 offset, Quaternion rotation);

    /// <summary>Shapes are built once; a changed size or centre takes the collider out and back in.</summary>
    protected void Rebuild()
    {
        if (Shape != null) World?.Rebuild(this);
    }
}
