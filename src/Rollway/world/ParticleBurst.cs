/*
 * Enabling gives each child a random velocity and puts it back at the centre at startScale; Update
 * then moves and shrinks the children until they reach zero size at lifetime, and enabling again
 * restarts the burst.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.World;

/// <summary>Flings its child pieces outwards from the centre, shrinking them, each time it is enabled.</summary>
public class ParticleBurst : Behaviour
{
    public float speedMin = 2f, speedMax = 6f;
    public float lifetime = 0.6f;
    public float gravity = 0f;
    public float startScale = 0.25f;

    Vector3[] velocities = Array.Empty<Vector3>();
    float age;

    protected override void OnEnable()
    {
        int n = Transform.ChildCount;
        if (velocities.Length != n) velocities = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var dir = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-0.2f, 1f), Rand.Range(-1f, 1f));
            // A near-zero vector has no usable direction to normalize, so it becomes straight up.
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
            velocities[i] = Vector3.Normalize(dir) * Rand.Range(speedMin, speedMax);
            var c = Transform.GetChild(i);
            c.LocalPosition = Vector3.Zero;
            c.LocalScale = new Vector3(startScale);
            c.LocalRotation = Rand.Rotation;
        }
        age = 0f;
    }

    protected override void Update()
    {
        float dt = GameTime.DeltaTime;
        age += dt;
        // Falls from 1 to 0 over lifetime: at age 0.3 of 0.6 it is 0.5, so a piece of 0.25 is
        // drawn at 0.125.
        float k = Mathf.Clamp01(1f - age / lifetime);
        // Children added since enabling have no velocity and are left alone.
        int n = Math.Min(Transform.ChildCount, velocities.Length);
        for (int i = 0; i < n; i++)
        {
            velocities[i].Y -= gravity * dt;
            var c = Transform.GetChild(i);
            c.LocalPosition += velocities[i] * dt;
            c.LocalScale = new Vector3(startScale * k);
        }
    }
}
