/*
 * Compares the pose physics works with to the pose that is drawn, since 60 frames and 50 steps a
 * second do not line up. A gliding body is made with a known constant speed, frames are run, and
 * DrawnPosition is read next to Position. Poses.Alpha says how far the frame has got from one step
 * to the next.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Physics;

/// <summary>Drawn poses between physics steps: where an interpolated body, what rides on it and what follows it are drawn.</summary>
public class InterpolationTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    (SceneObject obj, Rigidbody body) Glider(Vector3 velocity)
    {
        var obj = new SceneObject("Glider");
        obj.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        // Without gravity the speed stays constant, so each step covers the same distance and the
        // drawn position can be worked out.
        var body = obj.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Interpolate = true; });
        host.Step();
        body.Velocity = velocity;
        return (obj, body);
    }

    [Fact]
    public void A_body_is_drawn_between_its_last_two_steps_and_what_rides_on_it_or_follows_it_moves_with_it()
    {
        var (obj, _) = Glider(new Vector3(10f, 0, 0));
        var child = new SceneObject("Aura", obj.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var follower = new SceneObject("Follower");
        host.Engine.Poses.Follow(follower.Transform, obj.Transform);
        for (int f = 0; f < 30; f++)
        {
            host.Step();
            // The follower is placed from the body's real position, yet must be drawn at the
            // trailing one; otherwise it would jitter against the body it follows.
            follower.Transform.Position = obj.Transform.Position + new Vector3(0, 0, 2);
            var t = obj.Transform;
            float drawn = t.DrawnPosition.X, now = t.Position.X;
            // A step moves 10 × 0.02 = 0.2: the drawn pose trails the body by the part of a step still to come.
            float expected = now - 0.2f * (1f - host.Engine.Poses.Alpha);
            Assert.Equal(expected, drawn, 4);
            Assert.Equal(drawn, child.Transform.DrawnPosition.X, 4);
            Assert.Equal(1f, child.Transform.DrawnPosition.Y, 4);
            Assert.Equal(drawn, follower.Transform.DrawnPosition.X, 4);
        }
    }

    [Fact]
    public void A_body_moved_by_code_is_drawn_where_it_is_and_not_slid_there()
    {
        var (obj, _) = Glider(new Vector3(10f, 0, 0));
        host.Step(10);
        obj.Transform.Position = new Vector3(50, 0, 0);
        // Read before another frame runs, so the jump must show at once and exactly, with no blend
        // from the old place.
        Assert.Equal(new Vector3(50, 0, 0), obj.Transform.DrawnPosition);
        host.Step();
        // The steps after the move start from the new place.
        Assert.InRange(obj.Transform.DrawnPosition.X, 49.99f, 50.21f);
    }

    [Fact]
    public void A_body_without_the_option_is_drawn_where_it_is()
    {
        var (obj, body) = Glider(new Vector3(10f, 0, 0));
        body.Interpolate = false;
        // Seven frames are about 5.8 steps, so the frame ends between two steps, where an
        // interpolated body would be drawn behind its real position.
        host.Step(7);
        Assert.Equal(obj.Transform.Position, obj.Transform.DrawnPosition);
    }
}
