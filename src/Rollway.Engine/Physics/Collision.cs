using System.Numerics;

namespace Rollway.Engine;

/// <summary>What a collision callback learns: the other collider and where they touch.</summary>
public sealed class Collision
{
    internal Collision(Collider collider) => Collider = collider;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>World-space point where the two touch.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit contact normal, pointing from the other collider towards the one that receives the callback.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the other side relative to the receiving one at the moment of impact (before the contact acts).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
