/*
 * Checks when trigger colliders report an entry, to whom, and that they leave motion alone.
 * ContactLog components record the callbacks on the ball, the pads and the other objects under
 * test, and Pad lays a trigger box across a Track. Trajectory runs one complete roll in its own
 * host so that runs with and without a pad can be compared. The remaining tests cover re-entry,
 * triggers carried by a body or moved by code, objects destroyed and made inside callbacks, and
 * listeners that join late.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Physics;

public class TriggerTests
{
    static SceneObject Pad(Track track, float along, string name = "Pad")
    {
        var pad = new SceneObject(name);
        // Raised by half its height, the pad spans 0 to 1 above the surface, the same band as the
        // ball, so a ball rolling down the track must pass through it.
        pad.Transform.SetPositionAndRotation(track.OnSurface(along, 0.5f), track.Rotation);
        pad.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3, 1, 1); c.IsTrigger = true; });
        pad.AddComponent<ContactLog>();
        return pad;
    }

    static List<Vector3> Trajectory(bool withPad, out ContactLog ballLog, out ContactLog? padLog)
    {
        using var host = new HeadlessHost();
        var track = Track.Build(3, 45f);
        var ball = track.BallOnTop(1f);
        ballLog = ball.SceneObject.AddComponent<ContactLog>();
        padLog = withPad ? Pad(track, 12f).Required<ContactLog>() : null;
        var path = new List<Vector3>();
        // One position is stored per physics step, so two runs give lists that can be compared
        // entry by entry.
        AfterStep.Watch(host, () => path.Add(ball.Position));
        host.RunSeconds(3);
        return path;
    }

    [Fact]
    public void Ball_crossing_a_trigger_raises_one_entry_on_both_and_keeps_its_path()
    {
        var without = Trajectory(false, out _, out _);
        var with = Trajectory(true, out var ballLog, out var padLog);
        Assert.NotNull(padLog);

        // Exact equality over the whole path: touching the pad may not disturb the solver even by
        // rounding.
        Assert.Equal(without, with);
        var entry = Assert.Single(ballLog.Triggers);
        Assert.Equal("Pad", entry.SceneObject.Name);
        Assert.Equal("Ball", Assert.Single(padLog.Triggers).SceneObject.Name);
        Assert.DoesNotContain(ballLog.Collisions, c => c.Collider.IsTrigger);
    }

    [Fact]
    public void Each_new_overlap_is_an_entry()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(Vector3.Zero);
        ball.UseGravity = false;
        var log = ball.SceneObject.AddComponent<ContactLog>();
        var zone = new SceneObject("Zone");
        zone.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        host.Step(10);
        // Ten frames of lasting overlap count as one entry.
        Assert.Single(log.Triggers);

        // Out of the zone and back in: a second entry.
        ball.Transform.Position = new Vector3(10, 0, 0);
        host.Step(10);
        ball.Transform.Position = Vector3.Zero;
        host.Step(10);
        Assert.Equal(2, log.Triggers.Count);

        // A zone switched off while the ball sits in it raises nothing; switched on again, it is a new entry.
        zone.SetActive(false);
        host.Step(10);
        Assert.Equal(2, log.Triggers.Count);
        zone.SetActive(true);
        host.Step(10);
        Assert.Equal(3, log.Triggers.Count);
    }

    [Fact]
    public void A_trigger_on_the_ball_meets_static_colliders()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(new Vector3(0, 3, 0));
        var sensor = new SceneObject("Sensor", ball.Transform);
        // The sensor has no rigid body of its own and so belongs to the ball's. It reaches 1.5
        // from the centre and meets the floor well before the ball's own sphere of 0.5 does.
        sensor.AddComponent<SphereCollider>(c => { c.Radius = 1.5f; c.IsTrigger = true; });
        var log = ball.SceneObject.AddComponent<ContactLog>();
        Track.Floor(10, 10);

        host.RunSeconds(2);

        // The sensor's entry reaches the ball's object, the one with the rigid body.
        Assert.Equal(new[] { "Floor" }, log.Triggers.Select(t => t.SceneObject.Name));
        Assert.Equal(new[] { "Floor" }, log.Collisions.Select(c => c.SceneObject.Name));
        Assert.Same(ball, sensor.Required<SphereCollider>().AttachedRigidbody);
        // The wide sensor does not hold the ball up: it rests on its own sphere.
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_moved_by_code_meets_static_colliders_and_triggers(bool kinematicBody)
    {
        using var host = new HeadlessHost();
        var sweeper = new SceneObject("Sweeper");
        sweeper.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 4, 0.5f); });
        if (kinematicBody) sweeper.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var sweeperLog = sweeper.AddComponent<ContactLog>();
        var names = new[] { "Block", "Diamond" };
        for (int i = 0; i < names.Length; i++)
        {
            var target = new SceneObject(names[i]);
            target.Transform.Position = new Vector3(0, 0, 3 + 3 * i);
            // Block is solid and Diamond is a trigger, so one sweep tests both kinds of target.
            target.AddComponent<BoxCollider>(c => c.IsTrigger = i == 1);
        }
        // Swept along +z at 5 m/s by code, as a remover that follows the ball would be.
        AfterStep.Watch(host, () => sweeper.Transform.Translate(new Vector3(0, 0, 5 * GameTime.FixedDeltaTime)));

        host.RunSeconds(3);

        // Both are met once and in order of distance, whether the sweeper has a kinematic body or
        // just a collider.
        Assert.Equal(names, sweeperLog.Triggers.Select(t => t.SceneObject.Name));
        // 5 m/s for three seconds is 15 m, so meeting the solid block did not hold the sweeper
        // back.
        Assert.Equal(15f, sweeper.Transform.Position.Z, 1);
        Assert.Equal(new Vector3(0, 0, 3), Components.Named("Block").Transform.Position);
    }

    [Fact]
    public void Callbacks_may_destroy_and_create_objects()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(3, 45f);
        var ball = track.BallOnTop(1f);
        var pads = new List<SceneObject>();
        // The pads lie at 6, 10 and 14 along the track, and the replacements laid by their
        // callbacks at 22 and then 25.
        for (int i = 0; i < 3; i++) pads.Add(Pad(track, 6f + 4f * i, $"Pad{i}"));
        int made = 0;
        // Each pad, when crossed, destroys itself and the next pad, and lays a fresh one further on.
        foreach (var pad in pads)
        {
            var self = pad;
            pad.Required<ContactLog>().OnTrigger = other =>
            {
                SceneObject.Destroy(self);
                int next = pads.IndexOf(self) + 1;
                // The next pad is switched off, not destroyed, which is why Pad1 is checked for
                // being inactive at the end. Pad2 has no successor, so the bounds check skips
                // this.
                if (next < pads.Count) pads[next].SetActive(false);
                var fresh = Pad(track, 22f + 3f * made++, "Fresh");
                // Here other is the ball's collider, captured from the outer callback, so crossing
                // a replacement pad destroys the ball.
                fresh.Required<ContactLog>().OnTrigger = _ => SceneObject.Destroy(other.SceneObject);
            };
        }
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        // Taken before the run, so that errors logged by earlier tests do not count against this
        // one.
        int errors = Log.ErrorCount;
        host.RunSeconds(4);

        // Pad0 switches Pad1 off before the ball arrives, Pad2 is crossed next, and the
        // replacement at 22 ends the ball, so the one at 25 is not reached. About 2.9 of the 4
        // seconds are needed.
        Assert.Equal(new[] { "Pad0", "Pad2", "Fresh" }, ballLog.Triggers.Select(t => t.SceneObject.Name));
        Assert.True(ball.IsDestroyed);
        Assert.True(pads[0].IsDestroyed && pads[2].IsDestroyed && !pads[1].ActiveSelf);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void A_trigger_nobody_listens_to_is_heard_once_a_listener_joins_it()
    {
        using var host = new HeadlessHost();
        var slab = new SceneObject("Slab");
        slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 1, 4));
        // A spinning pick-up sitting in the slab: a moving trigger, and nothing on either side hears it.
        var spinner = new SceneObject("Spinner");
        spinner.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        for (int i = 0; i < 10; i++)
        {
            // Turning a centred sphere leaves its shape in place, so the overlap with the slab
            // lasts throughout while the transform changes each frame.
            spinner.Transform.Rotation = Mathf.Euler(0, i * 10f, 0);
            host.Step();
        }
        var log = spinner.AddComponent<ContactLog>();
        for (int i = 0; i < 10; i++)
        {
            spinner.Transform.Rotation = Mathf.Euler(0, 100 + i * 10f, 0);
            host.Step();
        }
        // The overlap is older than the listener, yet the listener must still be told of it, and
        // once rather than on each of the ten frames.
        Assert.Equal("Slab", Assert.Single(log.Triggers).SceneObject.Name);
    }
}
