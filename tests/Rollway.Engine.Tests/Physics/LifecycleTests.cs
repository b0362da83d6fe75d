/*
 * Checks that the physics world stays in step with scene objects that are created, resized,
 * deactivated, destroyed or replaced along with their scene. Each test makes a HeadlessHost before
 * its scene objects, runs it on by frames or seconds, then reads body and collider counts,
 * raycasts and body settings; the host is disposed at the end. Two tests look at reuse, where new
 * colliders are built on what removed ones left behind. For the second of these, Make builds one
 * kind of body and Settings captures its state, so that a reused body can be compared with one
 * from an untouched world.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Physics;

public class LifecycleTests
{
    static PhysicsWorld World(HeadlessHost host) => host.Engine.GetService<PhysicsWorld>();

    [Fact]
    public void A_rigid_body_added_later_takes_over_the_objects_colliders()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Crate");
        obj.Transform.Position = new Vector3(0, 10, 0);
        var box = obj.AddComponent<BoxCollider>();
        host.Step(5);
        // With no rigid body the box is static, so five frames of gravity leave its height at
        // exactly 10.
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(10f, obj.Transform.Position.Y);

        var body = obj.AddComponent<Rigidbody>();
        host.Step(5);
        Assert.Same(body, box.AttachedRigidbody);
        Assert.True(obj.Transform.Position.Y < 10f);
        // One body still: the collider moved over to the rigid body's, and no static body of its
        // own stays behind.
        Assert.Equal(1, World(host).BodyCount);

        // Without its rigid body the box stays, static, where it fell to.
        SceneObject.Destroy(body);
        // The removal gets one frame to take effect before the resting place is read; the 30
        // frames after must then leave that position exactly equal.
        host.Step();
        var at = obj.Transform.Position;
        host.Step(30);
        Assert.Equal(at, obj.Transform.Position);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsInWorld);
        Assert.Equal(1, World(host).BodyCount);
    }

    [Fact]
    public void Colliders_laid_after_others_left_rest_hit_and_trigger_as_their_own_size_and_place_say()
    {
        using var host = new HeadlessHost();
        var world = World(host);
        var ball = Track.Ball(Vector3.Zero);
        var log = ball.SceneObject.AddComponent<ContactLog>();
        SceneObject? slab = null, zone = null;
        int bodiesAtFirst = 0;
        // Each round takes the last slab and zone away and lays new ones of other sizes, so that the new ones are
        // made of what the old ones left: a box off its object's centre, a plain box, a sphere turned off centre.
        for (int round = 0; round < 6; round++)
        {
            if (slab != null) SceneObject.Destroy(slab);
            if (zone != null) SceneObject.Destroy(zone);
            // Thickness goes 0.4, 0.7, 1.0 and so on up to 1.9, and the top face alternates
            // between 0 and 1.5, so size or place kept from an earlier round would show in the
            // heights checked below.
            float thickness = 0.4f + 0.3f * round, top = round % 2 == 0 ? 0f : 1.5f;
            slab = new SceneObject($"Slab{round}");
            slab.Transform.Position = new Vector3(0, top, 0);
            // The box hangs half its thickness below the object, which puts its upper face at top
            // whatever the thickness.
            slab.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, thickness, 4); c.Center = new Vector3(0, -thickness / 2f, 0); });
            var lip = new SceneObject("Lip", slab.Transform);
            lip.Transform.LocalPosition = new Vector3(5, 0, 0);
            // The lip is centred on its own object and 2 × thickness tall, so it rises one
            // thickness above top: in round 1 that is 1.5 + 0.7 = 2.2, the height the downward ray
            // must find.
            lip.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 2 * thickness, 1));
            zone = new SceneObject($"Zone{round}");
            // The turn grows by 30 degrees a round and swings the off-centre sphere about the
            // object, so its world centre has to be worked out with TransformPoint below.
            zone.Transform.SetPositionAndRotation(new Vector3(0, top + 0.5f, 0), Mathf.Euler(0, 30f * round, 0));
            zone.AddComponent<SphereCollider>(c => { c.Radius = 0.3f + 0.1f * round; c.Center = new Vector3(0.2f, 0, 0); c.IsTrigger = true; });

            // The ball starts 0.05 above its resting height and without speed, so nothing carries
            // over from the last round and 40 frames are enough to settle.
            ball.Transform.Position = new Vector3(0, top + Track.BallRadius + 0.05f, 0);
            ball.Velocity = Vector3.Zero;
            host.Step(40);
            // Counted in round 1, the first round that lays colliders while old ones are being
            // removed. The four rounds after it must not raise the number of Jitter bodies.
            if (round == 1) bodiesAtFirst = world.Jitter.RigidBodies.Count;

            Assert.InRange(ball.Position.Y, top + Track.BallRadius - 0.02f, top + Track.BallRadius + 0.02f);
            Assert.True(world.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20f, out var hit));
            Assert.Equal("Lip", hit.Collider?.SceneObject.Name);
            Assert.Equal(top + thickness, hit.Point.Y, 3);
            var centre = zone.Transform.TransformPoint(new Vector3(0.2f, 0, 0));
            // The ball sits inside the zone, so its sphere is ignored, and the zone is a trigger,
            // so triggers are asked for. Coming from z = 10 towards -z, the ray meets the sphere
            // one radius in front of its centre.
            Assert.True(world.Raycast(new Vector3(centre.X, centre.Y, 10), -Vector3.UnitZ, 20f, out var side, ball.SceneObject.Required<SphereCollider>(), hitTriggers: true));
            Assert.Same(zone, side.Collider?.SceneObject);
            Assert.Equal(centre.Z + 0.3f + 0.1f * round, side.Point.Z, 3);
            // The zone made of the one before is met as a new one: one entry each round.
            Assert.Equal(round + 1, log.Triggers.Count);
            Assert.Equal($"Zone{round}", log.Triggers[^1].SceneObject.Name);
        }
        // The bodies of the objects that left were taken again, not made anew.
        Assert.Equal(bodiesAtFirst, world.Jitter.RigidBodies.Count);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_colliders_out_at_once()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(2, 0f);
        var ball = track.BallOnTop(5f);
        host.Step(3);
        var world = World(host);
        // Two pieces and the ball, with one body and one collider apiece.
        Assert.Equal(3, world.BodyCount);
        Assert.Equal(3, world.ColliderCount);

        track.Pieces[0].SetActive(false);
        // No frame runs between the switch and these checks: the collider must be out by the time
        // SetActive returns.
        Assert.False(track.Pieces[0].Required<BoxCollider>().IsInWorld);
        Assert.Equal(2, world.ColliderCount);
        host.RunSeconds(1);
        // The ball lay at 5 along a level track, over the first piece, which covers 0 to 10. A
        // second of free fall is about 4.9 m, well past the -1 asked for.
        Assert.True(ball.Position.Y < -1f, "falls through where the piece was");

        track.Pieces[0].SetActive(true);
        ball.SceneObject.SetActive(false);
        host.Step(2);
        // The piece is back and the ball is out, which leaves the two pieces.
        Assert.Equal(2, world.ColliderCount);
        Assert.Equal(2, world.BodyCount);
    }

    [Fact]
    public void Scene_switch_empties_the_world_and_it_keeps_working()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        Rigidbody? ball = null;
        // The callback runs again on reload and overwrites ball, so the first ball is kept in
        // firstBall to be compared with its successor.
        scenes.Register("Slope", () =>
        {
            var track = Track.Build(5, 45f);
            ball = track.BallOnTop(1f);
        });
        scenes.Load("Slope");
        host.RunSeconds(2);
        var world = World(host);
        // Five pieces and one ball. The same count after the reload shows that nothing of the
        // first scene stayed in the world.
        Assert.Equal(6, world.BodyCount);
        var firstBall = ball;
        Assert.NotNull(firstBall);

        scenes.Reload();
        host.Step();
        Assert.True(firstBall.IsDestroyed);
        Assert.NotNull(ball);
        Assert.NotSame(firstBall, ball);
        host.RunSeconds(2);
        Assert.Equal(6, world.BodyCount);
        // Rolling at 5/7 g sin 45°, about 4.95 m/s², gives nearly 10 m/s after two seconds, so 5
        // leaves a wide margin while still proving that the new ball is simulated.
        Assert.True(ball.Velocity.Length() > 5f);
        Assert.Same(world, host.Engine.GetService<PhysicsWorld>());
    }

    [Fact]
    public void Resizing_a_collider_takes_effect()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        host.Step();
        // The default box reaches 0.5 from its centre, so a ray at z = 0.9 passes it by. With a
        // depth of 2 it reaches 1 and is hit, without a frame in between.
        Assert.False(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.9f), -Vector3.UnitY, 10));
        box.Size = new Vector3(1, 1, 2);
        Assert.True(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.9f), -Vector3.UnitY, 10));
        // The depth becomes 2 × 0.25 = 0.5, so the box reaches 0.25: the ray at 0.9 misses again
        // and one at 0.2 hits. A change of scale is given two frames to arrive, unlike the change
        // of size.
        box.Transform.LocalScale = new Vector3(1, 1, 0.25f);
        host.Step(2);
        Assert.False(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.9f), -Vector3.UnitY, 10));
        Assert.True(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.2f), -Vector3.UnitY, 10));
    }

    /// <summary>What a body can be: each makes its object and returns the collider whose body it is.</summary>
    public static TheoryData<string> BodyKinds => new() { "static box", "falling ball", "kinematic mover", "moving trigger", "trigger on a ball" };

    static Collider Make(string kind, Vector3 at)
    {
        var obj = new SceneObject(kind);
        obj.Transform.Position = at;
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        switch (kind)
        {
            case "static box":
                return obj.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 1, 4); c.Friction = 0.7f; c.Restitution = 0.3f; });
            case "falling ball":
                obj.AddComponent<Rigidbody>(r => { r.Mass = 2.5f; r.LinearDamping = 0.4f; r.AngularDamping = 0.2f; r.Velocity = new Vector3(1, 0, 0); });
                return obj.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            case "kinematic mover":
                obj.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                return obj.AddComponent<BoxCollider>();
            case "moving trigger":
                obj.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                return obj.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            // Serves "trigger on a ball", but a misspelt kind would land here too, so a new kind
            // needs a case of its own.
            default:
                obj.AddComponent<Rigidbody>(r => r.UseGravity = false);
                return obj.AddComponent<SphereCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
        }
    }

    /// <summary>Everything of a Jitter body that its wrapper sets, as the step after it joined leaves it.</summary>
    static object Settings(Collider c)
    {
        // The body is read next, so the collider has to have joined the world already; callers
        // step the host first.
        Assert.True(c.IsInWorld);
        var b = c.Body.Body;
        // A tuple compares member by member and exactly, so one differing float fails the test.
        // Position and velocity are in it, which is why both worlds must have run the same number
        // of steps.
        return (b.MotionType, b.Damping, b.AffectedByGravity, b.Friction, b.Restitution, b.Mass, (Vector3)b.Position, (Vector3)b.Velocity,
            (Vector3)b.AngularVelocity, c.Body.Owner?.SceneObject.Name, c.Body.Colliders.Count, c.Body.IsStatic);
    }

    [Theory]
    [MemberData(nameof(BodyKinds))]
    public void A_body_made_after_one_was_removed_is_set_up_as_in_a_world_that_never_had_one(string before)
    {
        // The inner loop pairs the removed kind with each of the five new ones, so the theory
        // covers 25 successions, a kind following itself included.
        foreach (string now in new[] { "static box", "falling ball", "kinematic mover", "moving trigger", "trigger on a ball" })
        {
            object fresh;
            using (var clean = new HeadlessHost())
            {
                // The same frames first (and so the same fixed steps in the frames after), with nothing in the world.
                clean.Step(4);
                var c = Make(now, new Vector3(0, 3, 0));
                clean.Step(2);
                fresh = Settings(c);
            }
            using var host = new HeadlessHost();
            var gone = Make(before, new Vector3(5, 8, -2));
            host.Step(3);
            // Kept before the destroy, to prove below that the new collider was given this very
            // wrapper.
            var wrapper = gone.Body;
            SceneObject.Destroy(gone.SceneObject);
            host.Step();
            var made = Make(now, new Vector3(0, 3, 0));
            host.Step(2);
            // The removed body's wrapper serves the new one, and nothing of what it served before shows.
            Assert.Same(wrapper, made.Body);
            Assert.Equal(fresh, Settings(made));
            Assert.Equal(1, World(host).BodyCount);
        }
    }
}
