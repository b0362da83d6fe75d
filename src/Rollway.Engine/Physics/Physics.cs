using System.Numerics;

namespace Rollway.Engine;

/// <summary>Ray casts and settings of the running engine's physics world.</summary>
public static class Physics
{
    /// <summary>Acceleration of every body that uses gravity (default 0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    static PhysicsWorld World => GameEngine.Running(nameof(Physics)).GetService<PhysicsWorld>();

    /// <summary>Casts a ray up to <paramref name="maxDistance"/>, skipping <paramref name="ignore"/>; true when it hit something.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Collider? ignore = null, bool hitTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, out hit, ignore, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Collider? ignore = null, bool hitTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, out _, ignore, hitTriggers);
}
