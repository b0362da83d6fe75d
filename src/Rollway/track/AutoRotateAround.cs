using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Spins its object about one of its local axes.</summary>
public class AutoRotateAround : Behaviour
{
    public enum AXIS { X = 0, Y = 1, Z = 2 }

    public float speed = 100;
    internal float alpha;
    public AXIS axis = AXIS.Y;

    // Diamonds spin by the dozen, so the work is cut down without changing the result. Turning about Y or Z leaves
    // the other two angles as they read (the decomposition's pitch does not change), so while nobody else turns the
    // object the angles read back are the ones last written: they are remembered rather than read. And with the two
    // fixed angles fixed, the rotation is the fixed part composed with a turn about one axis (Z first, then X, then
    // Y): one sine and cosine a frame. About X the pitch itself changes and may flip the decomposition, so that
    // axis reads and writes the angles every frame.
    Quaternion written, fixedPart;
    Vector3 fixedAngles;
    bool remembered;

    protected override void Update()
    {
        alpha += speed * GameTime.DeltaTime;
        float a = alpha % 360f;
        var t = Transform;
        if (axis != AXIS.X && !(remembered && t.LocalRotation == written)) Remember(t.LocalEulerAngles);
        if (axis == AXIS.X || !remembered)
        {
            var e = t.LocalEulerAngles;
            if (axis == AXIS.X) e.X = a;
            else if (axis == AXIS.Y) e.Y = a;
            else e.Z = a;
            t.LocalEulerAngles = e;
            return;
        }
        var (sin, cos) = MathF.SinCos(a * Mathf.Deg2Rad * 0.5f);
        // Euler(x, y, z) is Ry · Rx · Rz: a turn about Y goes in front of the fixed Rx · Rz, a turn about Z behind Ry · Rx.
        t.LocalRotation = axis == AXIS.Y ? new Quaternion(0, sin, 0, cos) * fixedPart : fixedPart * new Quaternion(0, 0, sin, cos);
        written = t.LocalRotation;
    }

    void Remember(Vector3 angles)
    {
        // Near a pitch of ±90° the decomposition folds yaw and roll together: no shortcut there.
        remembered = MathF.Abs(MathF.Sin(angles.X * Mathf.Deg2Rad)) < 0.999f;
        fixedAngles = angles;
        fixedPart = axis == AXIS.Y ? Mathf.Euler(angles.X, 0, angles.Z) : Mathf.Euler(angles.X, angles.Y, 0);
        written = Transform.LocalRotation;
    }
}
