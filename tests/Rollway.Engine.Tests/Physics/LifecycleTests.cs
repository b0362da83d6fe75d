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
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(10f, obj.Transform.Position.Y);

        var body = obj.AddComponent<Rigidbody>();
        host.Step(5);
        Assert.Same(body, box.AttachedRigidbody);
        Assert.True(obj.Transform.Position.Y < 10f);
        Assert.Equal(1, World(host).BodyCount);

        // Without its rigid body the box stays, static, where it fell to.
        SceneObject.Destroy(body);
        host.Step();
        var at = obj.Transform.Position;
        host.Step(30);
        Assert.Equal(at, obj.Transform.Position);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsInWorld);
        Assert.Equal(1, World(host).BodyCount);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_colliders_out_at_once()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(2, 0f);
        var ball = track.BallOnTop(5f);
        host.Step(3);
        var world = World(host);
        Assert.Equal(3, world.BodyCount);
        Assert.Equal(3, world.ColliderCount);

        track.Pieces[0].SetActive(false);
        Assert.False(track.Pieces[0].Required<BoxCollider>().IsInWorld);
        Assert.Equal(2, world.ColliderCount);
        host.RunSeconds(1);
        Assert.True(ball.Position.Y < -1f, "falls through where the piece was");

        track.Pieces[0].SetActive(true);
        ball.SceneObject.SetActive(false);
        host.Step(2);
        Assert.Equal(2, world.ColliderCount);
        Assert.Equal(2, world.BodyCount);
    }

    [Fact]
    public void Scene_switch_empties_the_world_and_it_keeps_working()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        Rigidbody? ball = null;
        scenes.Register("Slope", () =>
        {
            var track = Track.Build(5, 45f);
            ball = track.BallOnTop(1f);
        });
        scenes.Load("Slope");
        host.RunSeconds(2);
        var world = World(host);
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
        Assert.True(ball.Velocity.Length() > 5f);
        Assert.Same(world, host.Engine.GetService<PhysicsWorld>());
    }

    [Fact]
    public void Resizing_a_collider_takes_effect()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        host.Step();
        Assert.False(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.9f), -Vector3.UnitY, 10));
        box.Size = new Vector3(1, 1, 2);
        Assert.True(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.9f), -Vector3.UnitY, 10));
        box.Transform.LocalScale = new Vector3(1, 1, 0.25f);
        host.Step(2);
        Assert.False(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.9f), -Vector3.UnitY, 10));
        Assert.True(Rollway.Engine.Physics.Raycast(new Vector3(0, 5, 0.2f), -Vector3.UnitY, 10));
    }
}
