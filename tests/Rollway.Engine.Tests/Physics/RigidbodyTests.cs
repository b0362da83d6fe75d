/*
 * Checks the motion of a Rigidbody against hand-worked mechanics: gravity, forces, impulses,
 * kinematic holding, teleports and velocity set early. Tests that depend on elapsed time wait on
 * or multiply by PhysicsWorld.StepCount, because rendered frames and fixed steps need not match
 * one to one; a step is 0.02 s. Pusher supplies a steady force from the fixed update, and
 * Vec3Tolerance lets vectors be compared where rounding is expected. Where a test compares without
 * it, the values must be exactly equal.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Falls_under_default_gravity()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(new Vector3(0, 100, 0));
        host.RunUntil(() => host.Engine.GetService<PhysicsWorld>().StepCount >= 50, "50 physics steps");
        // 50 steps of 0.02 s from rest: v = g t, and the fall s = g t² / 2 up to the integrator's half step.
        Assert.Equal(-9.81f, ball.Velocity.Y, 3);
        // One second of fall is 4.905 m, and the upper bound adds half a step at final speed,
        // 0.098 m. An integrator that updates speed before position falls 9.81 × 0.0004 × 1275 =
        // 5.003 m, just inside.
        Assert.InRange(100f - ball.Position.Y, 4.905f, 4.905f + 9.81f * 0.02f * 0.5f + 0.001f);
        Assert.Equal(new Vector3(0, -9.81f, 0), Rollway.Engine.Physics.Gravity);
        Assert.Equal(ball.Position, ball.Transform.Position);
    }

    [Fact]
    public void Without_gravity_a_floating_body_keeps_its_velocity()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1, 2, 3);
        host.Step(60);
        Assert.Equal(new Vector3(1, 2, 3), ball.Velocity);
        // The path is speed times the steps actually taken, not the 60 frames.
        Assert.Equal(new Vector3(1, 2, 3) * host.Engine.GetService<PhysicsWorld>().StepCount * 0.02f, ball.Transform.Position, new Vec3Tolerance(1e-4f));
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    [InlineData(0.25f, 3f)]
    public void Force_over_one_step_adds_force_times_step_over_mass(float mass, float force)
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = mass;
        // Pusher looks up the rigid body when it awakes, so it has to go on an object that has
        // one; Track.Ball has added it.
        var pusher = ball.SceneObject.AddComponent<Pusher>(p => p.Force = new Vector3(force, 0, 0));
        var world = host.Engine.GetService<PhysicsWorld>();
        host.RunUntil(() => world.StepCount >= 1, "a physics step");
        // Holds if the wait ends after exactly one step, as a second would double the gain. For
        // 0.25 kg and 3 N the step adds 3 × 0.02 / 0.25 = 0.24 m/s, and ten of them 2.4.
        Assert.Equal(force * 0.02f / mass, ball.Velocity.X, 5);
        host.RunUntil(() => world.StepCount >= 10, "10 physics steps");
        Assert.Equal(10 * force * 0.02f / mass, ball.Velocity.X, 4);
        pusher.Enabled = false;
        host.RunUntil(() => world.StepCount >= 20, "20 physics steps");
        // Ten more steps without the pusher change nothing: a force acts for the step it was added
        // in and does not linger.
        Assert.Equal(10 * force * 0.02f / mass, ball.Velocity.X, 4);
    }

    [Fact]
    public void Impulse_changes_velocity_at_once()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = 4f;
        // Lets the body join the world, so that the impulse acts on a live body.
        host.Step(2);
        ball.AddImpulse(new Vector3(0, 0, 8));
        // 8 / 4 kg = 2 m/s, readable before another step runs.
        Assert.Equal(new Vector3(0, 0, 2), ball.Velocity);
    }

    [Fact]
    public void Kinematic_ball_stays_exactly_put_then_falls_when_dynamic_again()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(1, 45f);
        var ball = track.BallOnTop(5f);
        var world = host.Engine.GetService<PhysicsWorld>();
        host.RunUntil(() => world.StepCount >= 25, "25 physics steps");
        Assert.True(ball.Velocity.Length() > 1f);

        ball.IsKinematic = true;
        // Becoming kinematic clears both velocities at once, so the ball has no stored speed to
        // resume with later.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        var held = ball.Transform.Position;
        var heldRotation = ball.Transform.Rotation;
        int from = world.StepCount;
        host.RunUntil(() => world.StepCount >= from + 100, "100 more physics steps");
        // Compared without tolerance: 100 steps on a 45-degree slope may not shift the ball by
        // even a rounding error.
        Assert.Equal(held, ball.Transform.Position);
        Assert.Equal(heldRotation, ball.Transform.Rotation);
        Assert.Equal(held, ball.Position);

        ball.IsKinematic = false;
        from = world.StepCount;
        host.RunUntil(() => world.StepCount >= from + 25, "25 more physics steps");
        // Half a second from rest at about 4.95 m/s² covers some 0.62 m, just over the 0.5
        // required.
        Assert.True(track.Along(ball.Position) > track.Along(held) + 0.5f, "rolls on downhill");
    }

    [Fact]
    public void Kinematic_body_moved_by_code_follows_its_transform()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(Vector3.Zero);
        ball.IsKinematic = true;
        host.Step(3);
        ball.Transform.Position = new Vector3(0, 0, 1);
        host.Step(3);
        Assert.Equal(new Vector3(0, 0, 1), ball.Transform.Position);
        // The transform must keep exactly what code wrote, while the body's own position may
        // differ by rounding. The ray then shows that the collider came along.
        Assert.Equal(new Vector3(0, 0, 1), ball.Position, new Vec3Tolerance(1e-5f));
        Assert.True(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 1), -Vector3.UnitY, 10, out var hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
    }

    [Fact]
    public void Teleporting_a_dynamic_body_keeps_its_velocity()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 0, 5);
        host.Step(10);
        ball.Transform.Position = new Vector3(50, 0, 0);
        var world = host.Engine.GetService<PhysicsWorld>();
        int from = world.StepCount;
        host.RunUntil(() => world.StepCount >= from + 1, "one more physics step");
        // Exactly one step at 5 m/s carries the ball 0.1 along z from the new place; the distance
        // covered before the jump is gone.
        Assert.Equal(new Vector3(50, 0, 5 * 0.02f), ball.Transform.Position, new Vec3Tolerance(1e-5f));
    }

    [Fact]
    public void Velocity_set_before_the_body_joins_is_kept()
    {
        using var host = new HeadlessHost();
        var ball = Track.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(3, 0, 0);
        // The body joins when the host first runs, so the velocity set above has to be held until
        // then and handed over.
        Assert.False(ball.IsInWorld);
        host.Step(2);
        Assert.True(ball.IsInWorld);
        Assert.Equal(new Vector3(3, 0, 0), ball.Velocity);
    }

    sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        Rigidbody? body;
        protected internal override void Awake() => body = this.Required<Rigidbody>();
        /// <summary>
        /// Adds the force anew in each fixed step while enabled, and does nothing if no body has
        /// been found yet.
        /// </summary>
        protected internal override void FixedUpdate() => body?.AddForce(Force);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Each axis is judged by itself, so two points may lie up to √3 times the tolerance apart and
    /// still be equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Nearly equal vectors must share a hash code, and no hash of their components could promise
    /// that, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
