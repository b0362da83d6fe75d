/*
 * Runs small scenes through the physics engine and checks what contacts report and how bodies move
 * after them. Each test opens its own host first, because the objects made next join that host's
 * world, and then lets simulated time pass. Contact entries are gathered by logs on both objects,
 * while the bounce is followed by a callback after the steps. Bounds are loose where the result
 * depends on which step the contact falls in.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Landing_raises_one_entry_on_both_objects_with_the_impact()
    {
        using var host = new HeadlessHost();
        var floor = Track.Floor(10, 10);
        var floorLog = floor.AddComponent<ContactLog>();
        // Dropped from 1.25 m above the floor: it meets it at sqrt(2 g h) ≈ 4.95 m/s.
        var ball = Track.Ball(new Vector3(0, 1.75f, 0));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        host.RunSeconds(3);

        // The ball lies on the floor for the rest of the three seconds, so a single entry also
        // shows that lasting contact is not reported again.
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(floor, hit.SceneObject);
        // The normal points towards the object that receives the entry: up for the ball, down for
        // the floor.
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vec3Tolerance(1e-4f));
        Assert.Equal(0f, hit.Point.Y, 1);
        // The velocity is the other object's minus the receiver's: 0 - (-4.95) = +4.95 for the
        // ball, and the opposite for the floor.
        Assert.InRange(hit.RelativeVelocity.Y, 4.6f, 5.3f);
        var back = Assert.Single(floorLog.Collisions);
        Assert.Same(ball.GetComponent<SphereCollider>(), back.Collider);
        Assert.Equal(-Vector3.UnitY, back.Normal, new Vec3Tolerance(1e-4f));
        Assert.Equal(-hit.RelativeVelocity, back.RelativeVelocity);
        // At rest it sinks by Jitter's allowed penetration of 0.01.
        Assert.InRange(ball.Position.Y, 0.485f, 0.5f);
    }

    [Fact]
    public void Restitution_makes_it_bounce()
    {
        using var host = new HeadlessHost();
        Track.Floor(10, 10, restitution: 0.8f);
        var ball = Track.Ball(new Vector3(0, 3.5f, 0));
        float highestAfterBounce = 0f;
        bool bounced = false;
        AfterStep.Watch(host, () =>
        {
            // A falling ball has a negative y velocity, so this turns true only on the way up.
            // Without it the starting height of 3.5 would count as the highest point.
            if (ball.Velocity.Y > 1f) bounced = true;
            if (bounced) highestAfterBounce = MathF.Max(highestAfterBounce, ball.Position.Y);
        });
        // The fall takes about 0.78 s and the rise about 0.63 s, so the top of the first bounce is
        // well within the two seconds.
        host.RunSeconds(2);
        // 3 m of fall with 0.8 of the speed back: about 0.64 × 3 m of rise.
        Assert.InRange(highestAfterBounce - 0.5f, 1.6f, 2.2f);
    }

    [Fact]
    public void Child_colliders_of_a_rigid_body_move_with_it()
    {
        using var host = new HeadlessHost();
        Track.Floor(20, 20);
        // A dumbbell: a body with two spheres on child objects, one metre either side.
        var bell = new SceneObject("Bell");
        bell.Transform.Position = new Vector3(0, 2, 0);
        var body = bell.AddComponent<Rigidbody>();
        // Runs twice, for side -1 and side +1.
        for (int side = -1; side <= 1; side += 2)
        {
            var end = new SceneObject("End", bell.Transform);
            end.Transform.LocalPosition = new Vector3(side, 0, 0);
            end.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        }
        host.RunSeconds(2);
        Assert.Equal(0.25f, bell.Transform.Position.Y, 1);
        // The colliders sit on child objects and must find the body on their parent.
        Assert.All(bell.GetComponentsInChildren<SphereCollider>(), c => Assert.Same(body, c.AttachedRigidbody));
        Assert.True(Rollway.Engine.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("End", hit.SceneObject?.Name);
        // The ray goes down at x = 1, over one end. A sphere of radius 0.25 resting on the floor
        // has its top at 0.5, so the hit shows the collider came down with the body.
        Assert.Equal(0.5f, hit.Point.Y, 1);
    }
}
