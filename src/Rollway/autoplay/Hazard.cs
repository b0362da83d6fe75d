using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// One obstacle of a track piece as the built-in player knows it: its box, and the component that moves it (on the
/// obstacle or above it), so that its footprint can be told ahead of time.
/// </summary>
public sealed class Hazard
{
    public required BoxCollider Box;
    public HazardMotion Motion;

    /// <summary>The transform whose pose the motion changes: the obstacle's own or an ancestor's.</summary>
    public required Transform Mover;

    /// <summary>Largest distance the footprint's centre may move from where it stood when the piece was read, plus its size.</summary>
    public float Reach;

    /// <summary>Game time a person first saw the obstacle, and saw it set off (a parting pair); NaN until then.</summary>
    internal double SeenAt = double.NaN, MotionSeenAt = double.NaN;

    /// <summary>The footprint where a person first saw the obstacle.</summary>
    internal Footprint SeenFootprint;

    Matrix4x4 boxInMover;
    Vector3 restEuler;
    // The component that moves the obstacle: the one that matches Motion is set, the others stay null.
    DepartBoxTrap? parting;
    bool leftBox;
    MovingBoxTrap? sliding;
    AutoRotate? spinning;
    AutoRotateAround? turning;
    SetupPosAndRotate? rocking;

    /// <summary>Reads an obstacle and the nearest mover up to (not past) <paramref name="pieceRoot"/>.</summary>
    public static Hazard Read(BoxCollider box, Transform pieceRoot)
    {
        var h = new Hazard { Box = box, Motion = HazardMotion.Still, Mover = box.Transform };
        for (var t = box.Transform; t != null && t != pieceRoot; t = t.Parent)
        {
            if (h.Find(t)) break;
        }
        var rest = h.FootprintNow();
        float travel = h.Motion switch
        {
            HazardMotion.Parting when h.parting is { } pair => Vector3.Distance(h.leftBox ? pair.localLeftPos : pair.localRightPos, h.Mover.LocalPosition),
            HazardMotion.Sliding when h.sliding is { } slide => slide.posPointB - slide.posPointA + MathF.Abs(slide.Coordinate - slide.posPointA),
            HazardMotion.Still => 0f,
            _ => 2f * Vector2.Distance(TrackSense.Flatten(h.Mover.Position), rest.C),
        };
        h.Reach = travel * h.Mover.LossyScale.X + rest.Radius;
        if (h.Motion != HazardMotion.Still)
        {
            StrictMath.Invert(h.Mover.LocalToWorldMatrix, out var inv);
            h.boxInMover = StrictMath.Multiply(box.Transform.LocalToWorldMatrix, inv);
            h.restEuler = h.Motion == HazardMotion.Spinning ? h.Mover.EulerAngles : h.Mover.LocalEulerAngles;
        }
        return h;
    }

    bool Find(Transform t)
    {
        var o = t.SceneObject;
        var parent = t.Parent;
        var pair = parent?.SceneObject.GetComponent<DepartBoxTrap>();
        if (pair != null && (pair.boxLeft == o || pair.boxRight == o)) { Set(HazardMotion.Parting, t); parting = pair; leftBox = pair.boxLeft == o; return true; }
        if ((sliding = o.GetComponent<MovingBoxTrap>()) != null) { Set(HazardMotion.Sliding, t); return true; }
        if ((spinning = o.GetComponent<AutoRotate>()) != null) { Set(HazardMotion.Spinning, t); return true; }
        if ((turning = o.GetComponent<AutoRotateAround>()) != null) { Set(HazardMotion.Turning, t); return true; }
        var rock = o.GetComponent<SetupPosAndRotate>();
        if (rock != null && rock.allowRotatePingPong && rock.Enabled) { rocking = rock; Set(HazardMotion.Rocking, t); return true; }
        return false;
    }

    void Set(HazardMotion motion, Transform mover) { Motion = motion; Mover = mover; }

    /// <summary>Whether the obstacle can still hurt (not hidden by a shield, not destroyed).</summary>
    public bool Live => !Box.IsDestroyed && Box.IsActiveAndEnabled;

    /// <summary>Whether a change of the way it blocks is under way or done, for a trap whose change is set off (a parting pair); true for the others.</summary>
    internal bool SetOff => Motion != HazardMotion.Parting || !parting.IsAlive() || !parting.Enabled || parting.isWorking;

    public Footprint FootprintNow() => Footprint.OfBox(Box.Transform.LocalToWorldMatrix, Box.Center, Box.Size, false);

    /// <summary>Whether the footprint changes over time (the mover is still at work).</summary>
    public bool Moving => Motion switch
    {
        HazardMotion.Parting => parting.IsAlive() && parting.Enabled,
        HazardMotion.Sliding => sliding.IsAlive() && sliding.IsActiveAndEnabled,
        HazardMotion.Spinning => spinning.IsAlive() && spinning.IsActiveAndEnabled,
        HazardMotion.Turning => turning.IsAlive() && turning.IsActiveAndEnabled,
        HazardMotion.Rocking => rocking.IsAlive() && rocking.IsActiveAndEnabled,
        _ => false,
    };

    /// <summary>
    /// The footprint <paramref name="t"/> seconds from now, for a ball at <paramref name="ballS"/> coming down at
    /// <paramref name="speed"/> (the parting pair is set off by the ball's approach).
    /// </summary>
    public Footprint FootprintAt(float t, float ballS, float speed)
    {
        if (!Moving) return FootprintNow();
        Matrix4x4 mover;
        var m = Mover;
        var parent = m.Parent;
        var parentWorld = parent != null ? parent.LocalToWorldMatrix : Matrix4x4.Identity;
        switch (Motion)
        {
            // Moving has found the motion's component alive, so each case's test holds.
            case HazardMotion.Parting when parting is { } pair:
                mover = StrictMath.Multiply(Local(m.LocalScale, m.LocalRotation, PartingPosition(pair, t, ballS, speed)), parentWorld);
                break;
            case HazardMotion.Sliding when sliding != null:
            {
                var p = sliding.oriPos;
                float c = SlideAhead(sliding, t);
                if (sliding.axis == MovingBoxTrap.AXIS.X) p.X = c;
                else if (sliding.axis == MovingBoxTrap.AXIS.Y) p.Y = c;
                else p.Z = c;
                mover = sliding.space == 1 ? StrictMath.Multiply(Local(m.LocalScale, m.LocalRotation, p), parentWorld)
                    : Local(m.LossyScale, m.Rotation, p);
                break;
            }
            case HazardMotion.Spinning when spinning != null:
            {
                float a = (spinning.alpha + spinning.speed * t) % 360f;
                var rot = Mathf.Euler(restEuler.X, restEuler.Y, a);
                mover = Local(m.LossyScale, rot, m.Position);
                break;
            }
            case HazardMotion.Turning when turning != null:
            {
                float a = (turning.alpha + turning.speed * t) % 360f;
                var e = restEuler;
                if (turning.axis == AutoRotateAround.AXIS.X) e.X = a;
                else if (turning.axis == AutoRotateAround.AXIS.Y) e.Y = a;
                else e.Z = a;
                mover = StrictMath.Multiply(Local(m.LocalScale, Mathf.Euler(e), m.LocalPosition), parentWorld);
                break;
            }
            case HazardMotion.Rocking when rocking != null:
            {
                var rot = Mathf.Euler(0, rocking.AngleAt(GameTime.GameSeconds + t), 0);
                mover = StrictMath.Multiply(Local(m.LocalScale, rot, m.LocalPosition), parentWorld);
                break;
            }
            default:
                return FootprintNow();
        }
        return Footprint.OfBox(StrictMath.Multiply(boxInMover, mover), Box.Center, Box.Size, false);
    }

    static Matrix4x4 Local(Vector3 scale, Quaternion rotation, Vector3 position) => StrictMath.Compose(scale, rotation, position);

    Vector3 PartingPosition(DepartBoxTrap trap, float t, float ballS, float speed)
    {
        var from = leftBox ? trap.oriLeftBoxPos : trap.oriRightBoxPos;
        var to = leftBox ? trap.localLeftPos : trap.localRightPos;
        float p;
        if (trap.isWorking) p = trap.percent + t * trap.moveSpeed;
        else
        {
            // Armed when the ball comes within the detection distance, and moving from the frame after.
            float ahead = TrackSense.Flatten(trap.Transform.Position).Y - ballS;
            float armedIn = MathF.Max(0f, (ahead - trap.detectPlayerDistance) / MathF.Max(speed, 1f));
            p = (t - armedIn - 1f / 60f) * trap.moveSpeed;
        }
        return Mathf.Lerp(from, to, p);
    }

    /// <summary>Where a sliding trap's coordinate will be after <paramref name="t"/> seconds, turning at its points as it does.</summary>
    internal static float SlideAhead(MovingBoxTrap trap, float t)
    {
        float c = trap.Coordinate, a = trap.posPointA, b = trap.posPointB;
        bool toA = trap.move2A;
        float left = MathF.Max(0f, t) * trap.movingSpeed;
        for (int i = 0; i < 64 && left > 0f; i++)
        {
            float room = toA ? c - a : b - c;
            if (room <= 0f) { toA = !toA; if (b - a < 1e-4f) break; continue; }
            if (left <= room) { c += toA ? -left : left; break; }
            c = toA ? a : b;
            left -= room;
            toA = !toA;
        }
        return c;
    }
}
