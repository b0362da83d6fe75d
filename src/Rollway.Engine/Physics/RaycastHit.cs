using System.Numerics;

namespace Rollway.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit; null only in the empty hit a ray that met nothing leaves.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>World-space point of the hit.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin along its direction.</summary>
    public float Distance { get; internal set; }

    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
}
