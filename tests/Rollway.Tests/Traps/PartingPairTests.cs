using System.Numerics;
using Rollway.Engine;

namespace Rollway.Tests.Traps;

public class PartingPairTests
{
    static readonly Vector3 LeftFrom = new(-0.3f, 0.45f, 0), RightFrom = new(0.3f, 0.45f, 0);
    static readonly Vector3 LeftTo = new(-1.1f, 0.45f, 0), RightTo = new(1.1f, 0.45f, 0);

    /// <summary>A pair under a trap object at the origin, with the ball waiting <paramref name="distance"/> down the z axis.</summary>
    static (TrapRig rig, DepartBoxTrap trap, SceneObject left, SceneObject right) Make(float distance)
    {
        var rig = new TrapRig(new Vector3(0, 0, distance));
        var root = new SceneObject("Pair");
        var left = new SceneObject("BoxLeft", root.Transform);
        left.Transform.LocalPosition = LeftFrom;
        var right = new SceneObject("BoxRight", root.Transform);
        right.Transform.LocalPosition = RightFrom;
        var trap = root.AddComponent<DepartBoxTrap>(d => { d.boxLeft = left; d.boxRight = right; d.localLeftPos = LeftTo; d.localRightPos = RightTo; });
        rig.Step();
        return (rig, trap, left, right);
    }

    [Fact]
    public void A_ball_exactly_at_the_detection_distance_does_not_set_it_off()
    {
        var (rig, trap, left, right) = Make(6.5f);
        using var _ = rig;
        rig.Step(30);
        Assert.False(trap.isWorking);
        Assert.Equal(LeftFrom, left.Transform.LocalPosition);
        Assert.Equal(RightFrom, right.Transform.LocalPosition);
    }

    [Fact]
    public void Just_inside_the_distance_it_arms_moves_from_the_next_frame_and_is_gone_after_a_quarter_second()
    {
        var (rig, trap, left, right) = Make(6.49f);
        using var _ = rig;
        // Armed in the frame that made it, without a move in that frame.
        Assert.True(trap.isWorking);
        Assert.Equal(0f, trap.percent);
        Assert.Equal(LeftFrom, left.Transform.LocalPosition);

        rig.Step();
        Assert.True(left.Transform.LocalPosition.X < LeftFrom.X && right.Transform.LocalPosition.X > RightFrom.X);

        rig.Step(13); // 14 frames: 0.233 s, still on the way
        Assert.True(left.Transform.LocalPosition.X > LeftTo.X);
        Assert.False(trap.IsDestroyed);

        rig.Step(2); // 16 frames: past 0.25 s at the default speed of 4
        Assert.Equal(LeftTo, left.Transform.LocalPosition);
        Assert.Equal(RightTo, right.Transform.LocalPosition);
        Assert.True(trap.IsDestroyed);
        Assert.Null(trap.SceneObject.GetComponent<DepartBoxTrap>());

        // Never moves again, not even when the ball comes closer.
        rig.Ball.Transform.Position = Vector3.Zero;
        rig.Step(10);
        Assert.Equal(LeftTo, left.Transform.LocalPosition);
    }
}
