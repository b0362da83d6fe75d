using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Two boxes that part to new places, once, when the ball comes near.</summary>
public class DepartBoxTrap : Behaviour
{
    public SceneObject? boxLeft;
    public SceneObject? boxRight;
    public Vector3 localLeftPos = new(-0.425f, 0, 0);
    public Vector3 localRightPos = new(0.425f, 0, 0);
    public float moveSpeed = 4;
    internal float detectPlayerDistance = 6.5f;
    internal Vector3 oriLeftBoxPos, oriRightBoxPos;
    internal bool isWorking;
    internal float percent;

    /// <summary>
    /// When set, the speed is drawn between these bounds as the pair wakes, that is as its piece is laid (a kept
    /// piece laid again draws again, at the same point of the run as a new one).
    /// </summary>
    internal bool drawSpeed;
    internal float speedMin, speedMax;

    protected override void Awake()
    {
        if (drawSpeed) moveSpeed = Rand.Range(speedMin, speedMax);
    }

    protected override void Start()
    {
        if (boxLeft == null || boxRight == null)
        {
            Log.Error($"DepartBoxTrap on {SceneObject.Name} has no boxes to move; the trap stays still");
            Enabled = false;
            return;
        }
        oriLeftBoxPos = boxLeft.Transform.LocalPosition;
        oriRightBoxPos = boxRight.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (!isWorking)
        {
            // The frame that notices the ball only arms the trap; the boxes start moving on the next one.
            if (GameManager.Instance?.Ball is { } ball && ball.IsAlive() && Vector3.Distance(Transform.Position, ball.Transform.Position) < detectPlayerDistance) isWorking = true;
            return;
        }
        if (boxLeft == null || boxRight == null) return;
        percent = Mathf.Clamp01(percent + GameTime.DeltaTime * moveSpeed);
        boxLeft.Transform.LocalPosition = StrictMath.Lerp(oriLeftBoxPos, localLeftPos, percent);
        boxRight.Transform.LocalPosition = StrictMath.Lerp(oriRightBoxPos, localRightPos, percent);
        if (percent == 1f)
        {
            Enabled = false;
            Destroy(this);
        }
    }
}
