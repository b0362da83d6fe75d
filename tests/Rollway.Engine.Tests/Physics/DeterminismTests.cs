/*
 * Guards repeatable simulation in two ways. One test runs the same scene twice in fresh hosts and
 * demands exactly equal paths. The other bypasses the broad phase: it feeds the same overlaps to
 * the event queue in two orders and expects the callbacks in one order. Both helpers own their
 * host, so no state of one run reaches the next.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A ball down the slope past a trigger and a moving block, each run in a fresh engine.</summary>
    static List<(Vector3, Quaternion)> Run()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(8, 30f);
        var ball = track.BallOnTop(1f);
        ball.Velocity = new Vector3(0.7f, 0, 0);
        var pad = new SceneObject("Pad");
        pad.Transform.SetPositionAndRotation(track.OnSurface(20f, 0.5f), track.Rotation);
        pad.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 1, 1); });
        var block = new SceneObject("Block");
        block.Transform.SetPositionAndRotation(track.OnSurface(40f, 0.5f) + new Vector3(-1, 0, 0), track.Rotation);
        block.AddComponent<BoxCollider>();
        var path = new List<(Vector3, Quaternion)>();
        int frame = 0;
        // The callback records the ball first and moves the block afterwards. The move depends
        // only on a local counter and not on a clock, so both runs push the block alike.
        AfterStep.Watch(host, () =>
        {
            path.Add((ball.Position, ball.Rotation));
            block.Transform.Translate(new Vector3(MathF.Sin(frame++ * 0.05f) * 0.05f, 0, 0));
        });
        host.RunSeconds(6);
        return path;
    }

    [Fact]
    public void Same_inputs_give_a_bit_identical_trajectory()
    {
        var first = Run();
        var second = Run();
        // Two empty or cut-off paths would also be equal, so a minimum length is required first.
        Assert.True(first.Count > 250);
        // Compared without tolerance: a difference in the last bit of a single pose fails.
        Assert.Equal(first, second);
    }

    /// <summary>
    /// The callbacks a step's trigger entries raise, when the broad phase reports the same overlaps in the given order
    /// and each pair the given way round (Jitter's order differs between processes).
    /// </summary>
    static List<string> Raised(bool otherWay)
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var colliders = new List<Collider>();
        for (int i = 0; i < 4; i++)
        {
            var obj = new SceneObject($"Box{i}");
            // Ten metres apart, the boxes do not touch by themselves, so the callbacks heard come
            // only from the overlaps reported by hand below.
            obj.Transform.Position = new Vector3(i * 10f, 0, 0);
            // Box 0 is solid and the others are triggers, so each listed pair contains at least
            // one trigger.
            bool trigger = i > 0;
            colliders.Add(obj.AddComponent<BoxCollider>(c => c.IsTrigger = trigger));
            obj.AddComponent<ContactLog>().OnTrigger = other => heard.Add($"{obj.Name} heard {other.SceneObject.Name}");
        }
        // The colliders must have entered the world before overlaps are reported for them; the
        // checks below confirm this and that nothing has been raised yet.
        host.Step(3);
        Assert.All(colliders, c => Assert.True(c.IsInWorld));
        Assert.Empty(heard);
        var events = PhysicsWorld.Current!.Events;
        (int, int)[] overlaps = [(0, 1), (2, 0), (0, 3), (3, 2)];
        // Turns the list round and swaps each pair, giving (2, 3), (3, 0), (0, 2), (1, 0): the
        // same overlaps in the opposite order.
        if (otherWay) overlaps = overlaps.Reverse().Select(p => (p.Item2, p.Item1)).ToArray();
        foreach (var (a, b) in overlaps) events.Touch(colliders[a], colliders[b]);
        // The touches are only collected until this call, which lets them be put in a fixed order
        // before handlers run.
        events.Dispatch();
        return heard;
    }

    [Fact]
    public void Trigger_entries_of_one_step_are_raised_in_the_same_order_whatever_order_the_broad_phase_found_them()
    {
        var found = Raised(otherWay: false);
        // Four overlaps, each heard by both of its objects, make eight callbacks.
        Assert.Equal(8, found.Count);
        Assert.Equal(found, Raised(otherWay: true));
    }
}
