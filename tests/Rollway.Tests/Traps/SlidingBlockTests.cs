/*
 * Checks how MovingBoxTrap carries a block to and fro between two turning points along one axis.
 * Make hangs the block under a parent, each test adjusts the trap's fields in the setup callback,
 * and frames are then run on a bare host without ball or managers. The default speed of 3 units a
 * second gives 0.05 a frame.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Traps;

public class SlidingBlockTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    MovingBoxTrap Make(Action<MovingBoxTrap> setup, Vector3 at)
    {
        var parent = new SceneObject("Piece");
        // The parent is shifted and tilted so that local and world coordinates differ and a mix-up
        // of the two shows.
        parent.Transform.Position = new Vector3(5, -3, 2);
        parent.Transform.Rotation = Mathf.Euler(-45, 0, 0);
        var block = new SceneObject("Block", parent.Transform);
        block.Transform.LocalPosition = at;
        return block.AddComponent(setup);
    }

    [Fact]
    public void With_the_defaults_local_z_starts_at_0_rises_past_4_turns_and_falls_past_1_and_so_on()
    {
        var trap = Make(_ => { }, new Vector3(0.5f, 0.7f, 9f));
        host.Step();
        float step = 3f / 60f;
        Assert.Equal(step, trap.Transform.LocalPosition.Z, 4); // placed at 0, then its first frame's step
        var zs = new List<float>();
        for (int f = 0; f < 240; f++)
        {
            host.Step();
            var p = trap.Transform.LocalPosition;
            Assert.Equal(0.5f, p.X);
            Assert.Equal(0.7f, p.Y);
            zs.Add(p.Z);
        }
        // The block passes 4 near index 78 and 1 near index 138. It then climbs to 4 once more and
        // ends near 2, so there is just one low point after the top.
        int top = zs.IndexOf(zs.Max());
        Assert.InRange(zs[top], 4f, 4f + step + 1e-4f);
        Assert.InRange(top, 76, 80); // 4 units at 3 a second
        int bottom = top + zs.Skip(top).ToList().IndexOf(zs.Skip(top).Min());
        Assert.InRange(zs[bottom], 1f - step - 1e-4f, 1f);
        Assert.True(zs[^1] > zs[bottom], "rising again after the lower turn");
    }

    [Fact]
    public void Set_towards_a_it_starts_by_falling()
    {
        // Equal limits pin the random start to 3. Ten frames take it to 2.5, still above the lower
        // turn at 1, so the direction flag has not changed.
        var trap = Make(t => { t.move2A = true; t.randomAxisMin = t.randomAxisMax = 3f; }, Vector3.Zero);
        host.Step(10);
        Assert.True(trap.Transform.LocalPosition.Z < 3f);
        Assert.True(trap.move2A);
    }

    [Fact]
    public void Turning_points_in_the_wrong_order_log_one_error_and_the_block_never_moves()
    {
        MovingBoxTrap trap;
        // The scope spans creation and 120 frames, so an error repeated each frame would break the
        // count of one.
        using (LoggedErrors.Expect(1))
        {
            trap = Make(t => { t.posPointA = 5; t.posPointB = 2; t.randomAxisMin = t.randomAxisMax = 3f; }, new Vector3(0, 0, 7));
            host.Step(120);
        }
        Assert.False(trap.Enabled);
        // Even the start value of 3 is not applied: z stays at the 7 it was given.
        Assert.Equal(new Vector3(0, 0, 7), trap.Transform.LocalPosition);
    }

    [Fact]
    public void In_world_space_it_moves_the_world_coordinate()
    {
        // Thirty frames cover 1.5 units, short of the turn at 2.
        var trap = Make(t => { t.space = 0; t.axis = MovingBoxTrap.AXIS.X; t.posPointA = -2; t.posPointB = 2; }, Vector3.Zero);
        var world = trap.Transform.Position;
        host.Step(30);
        var now = trap.Transform.Position;
        Assert.Equal(world.Y, now.Y, 4);
        Assert.Equal(world.Z, now.Z, 4);
        Assert.Equal(30 * 3f / 60f, now.X, 3); // from 0, the random start, rising
    }
}
