using System.Numerics;

namespace Rollway.Engine;

/// <summary>A shape on a scene object that the physics world collides with, or a trigger volume.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports entries and never pushes anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>What a collision callback learns: the other collider and where they touch.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; }
    public SceneObject SceneObject => Collider?.SceneObject;
    public Transform Transform => Collider?.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
