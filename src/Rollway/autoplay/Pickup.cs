using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Something worth rolling over: a diamond, or an item box (worth more: it may give a shield).</summary>
public struct Pickup
{
    public Vector2 At;
    public float Worth;
    public Component Source;

    public readonly bool Live => Source.IsAlive() && Source.SceneObject.ActiveInHierarchy;
}
