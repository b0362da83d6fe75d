/*
 * Checks that the physics world's pair table starts at the size BroadPhasePairs sets and grows
 * when a crowd of overlapping colliders needs more, with contacts and raycasts still right
 * afterwards.
 */
using System.Numerics;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Fact]
    public void A_new_worlds_pair_table_is_small_and_grows_for_a_crowd_that_needs_more()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetService<PhysicsWorld>();
        Assert.Equal(BroadPhasePairs.Slots, world.Jitter.DynamicTree.HashSetInfo.TotalSize);

        // Forty slabs in one heap: every two of them overlap, 780 pairs, more than half the small table.
        for (int i = 0; i < 40; i++)
        {
            var slab = new SceneObject($"Slab{i}");
            // The offsets reach only 0.39 m against slabs 4 m wide, so they all overlap. The tops
            // lie at -0.5 + 0.5 = 0, the height the ball and the ray must meet.
            slab.Transform.Position = new Vector3(0.01f * i, -0.5f, 0.01f * i);
            slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 1, 4));
        }
        var ball = Track.Ball(new Vector3(0.2f, 2f, 0.2f));
        host.Step(90);

        Assert.True(world.Jitter.DynamicTree.HashSetInfo.TotalSize > BroadPhasePairs.Slots);
        Assert.InRange(ball.Position.Y, Track.BallRadius - 0.02f, Track.BallRadius + 0.02f);
        Assert.True(world.Raycast(new Vector3(1.5f, 5, 1.5f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(0f, hit.Point.Y, 3);
    }
}
