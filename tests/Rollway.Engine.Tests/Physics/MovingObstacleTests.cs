using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Physics;

public class MovingObstacleTests
{
    /// <summary>Moves its object by a fixed velocity, in the frame update or in the fixed step.</summary>
    sealed class Slider : Behaviour
    {
        public Vector3 Velocity;
        public bool InFixedStep;
        protected internal override void Update() { if (!InFixedStep) Transform.Translate(Velocity * GameTime.DeltaTime); }
        protected internal override void FixedUpdate() { if (InFixedStep) Transform.Translate(Velocity * GameTime.DeltaTime); }
    }

    [Theory]
    [InlineData(false, false, 3f)]
    [InlineData(false, true, 3f)]
    [InlineData(true, false, 3f)]
    [InlineData(true, true, 8f)]
    public void Obstacle_moved_by_code_pushes_the_ball_ahead(bool kinematicBody, bool inFixedStep, float speed)
    {
        using var host = new HeadlessHost();
        Track.Floor(10, 60, z: 20, friction: 0.5f);
        var ball = Track.Ball(new Vector3(0, 0.5f, 2));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0.75f, 0);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 1.5f, 1));
        if (kinematicBody) wall.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var slider = wall.AddComponent<Slider>(s => { s.Velocity = new Vector3(0, 0, speed); s.InFixedStep = inFixedStep; });
        float closest = float.MaxValue;
        AfterStep.Watch(host, () => closest = MathF.Min(closest, ball.Position.Z - wall.Transform.Position.Z));

        host.RunSeconds(3);

        // The wall's face is 0.5 ahead of its centre and the ball's centre 0.5 ahead of that: it is pushed, never
        // passed; it may sink in by up to one step of the wall's travel when first struck.
        Assert.InRange(closest, 1f - speed * GameTime.FixedDeltaTime - 0.02f, float.MaxValue);
        Assert.True(ball.Position.Z > wall.Transform.Position.Z + 0.97f);
        Assert.True(ball.Position.Z > 2f + speed * 3f - 3f, $"pushed along, at {ball.Position.Z}");
        Assert.Equal(3f * speed, wall.Transform.Position.Z, 1);

        // Stopped, the wall stays where code left it.
        slider.Enabled = false;
        var at = wall.Transform.Position;
        host.RunSeconds(1);
        Assert.Equal(at, wall.Transform.Position);
        Assert.True(Rollway.Engine.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Wall", hit.SceneObject?.Name);
        Assert.InRange(hit.Point.Y, 1.49f, 1.51f);
    }

    [Fact]
    public void Placing_an_object_far_away_teleports_it()
    {
        using var host = new HeadlessHost();
        Track.Floor(10, 10);
        var ball = Track.Ball(new Vector3(0, 0.5f, 0));
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0, 0.5f, -20);
        block.AddComponent<BoxCollider>();
        host.RunSeconds(0.5);
        // A jump of 20 m in one step is a placement, not a blow: the ball beside the new spot is not struck.
        block.Transform.Position = new Vector3(0, 0.5f, -1.2f);
        host.RunSeconds(1);
        Assert.InRange(ball.Velocity.Length(), 0f, 0.05f);
        Assert.InRange(ball.Position.Z, -0.05f, 0.05f);
    }
}
