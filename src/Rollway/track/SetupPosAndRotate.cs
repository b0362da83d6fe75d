using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Places an obstacle at a random sideways spot and, by the wave's chance, makes it rock.</summary>
public class SetupPosAndRotate : Behaviour
{
    public bool setLocalPosX = true;
    public bool checkRotate;
    public float speed = 35;
    public float maxAngle = 20;
    internal bool allowRotatePingPong;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm.IsAlive())
        {
            if (setLocalPosX)
            {
                var p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(Rand.Range(gm.moveXMin, gm.moveXMax), p.Y, p.Z);
            }
            if (checkRotate && gm.rateRotate >= Rand.Range(0, 100)) allowRotatePingPong = true;
        }
        else if (checkRotate) allowRotatePingPong = true;
        if (!allowRotatePingPong)
        {
            // Off at once: the removal lands at the end of the frame, and this frame's rocking must not turn the object.
            Enabled = false;
            Destroy(this);
        }
    }

    protected override void Update() => Transform.LocalEulerAngles = new Vector3(0, AngleAt(GameTime.GameSeconds), 0);

    /// <summary>The yaw the rocking gives at a game time: between -maxAngle and +maxAngle, in phase for every rocking object.</summary>
    public float AngleAt(double gameSeconds) => PingPong((float)(gameSeconds * speed), 2 * maxAngle) - maxAngle;

    /// <summary>Runs from 0 up to length and back to 0, with period 2 × length.</summary>
    internal static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        t = Mathf.Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }
}
