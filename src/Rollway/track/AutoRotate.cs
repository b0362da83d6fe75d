/*
 * Adds speed degrees per second to its own angle and writes that over Z each frame, keeping X and
 * Y as read.
 */
using Rollway.Engine;

namespace Rollway;

/// <summary>Spins its object about its Z axis.</summary>
public class AutoRotate : Behaviour
{
    public float speed = 100;
    internal float alpha;

    protected override void Update()
    {
        alpha += speed * GameTime.DeltaTime;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(e.X, e.Y, alpha % 360f);
    }
}
