/*
 * Checks that a ball rolling over the joints between flush track pieces neither hops, sinks nor
 * loses speed. Roll registers a watcher that runs after each physics step and gathers extremes
 * into a Run, then drives the host until the ball is near the end of the track. One test starts
 * from rest on a steep slope and compares the final speed with theory; the other starts fast,
 * where a bump at a seam would throw the ball.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Physics;

public class SeamTests
{
    sealed class Run
    {
        /// <summary>
        /// MaxUpward, MaxHeight and LargestSpeedDrop start at 0, so a ball that only moves into the
        /// slope or gains speed reports 0. MinHeight has to start high for the first sample to
        /// replace it.
        /// </summary>
        public float MaxUpward, MinHeight = float.MaxValue, MaxHeight, LargestSpeedDrop, Speed;
    }

    static Run Roll(HeadlessHost host, Track track, Rigidbody ball)
    {
        var run = new Run();
        AfterStep.Watch(host, () =>
        {
            var v = ball.Velocity;
            run.MaxUpward = MathF.Max(run.MaxUpward, Vector3.Dot(v, track.Up));
            // The last half metre is the ball rolling off the end.
            if (track.Along(ball.Position) < track.Length - Track.BallRadius)
            {
                float h = track.Height(ball.Position);
                run.MaxHeight = MathF.Max(run.MaxHeight, h);
                run.MinHeight = MathF.Min(run.MinHeight, h);
            }
            float speed = v.Length();
            // Speed still holds the previous step's value here, so this line must come before the
            // update below. On the first step it is 0, which cannot count as a drop.
            run.LargestSpeedDrop = MathF.Max(run.LargestSpeedDrop, run.Speed - speed);
            run.Speed = speed;
        });
        host.RunUntil(() => track.Along(ball.Position) > track.Length - Track.BallRadius, "the ball at the end of the track", 30);
        return run;
    }

    [Fact]
    public void Ball_rolls_down_twenty_flush_pieces_without_hopping_and_gains_speed()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(20, 45f);
        var ball = track.BallOnTop(1f);
        var log = ball.SceneObject.AddComponent<ContactLog>();

        var run = Roll(host, track, ball);

        Assert.InRange(run.MaxUpward, 0f, 0.05f);
        Assert.InRange(run.MinHeight, Track.BallRadius - 0.01f, Track.BallRadius + 0.005f);
        Assert.InRange(run.MaxHeight, Track.BallRadius - 0.01f, Track.BallRadius + 0.005f);
        // Exactly zero: the speed may not fall by any amount from one step to the next, even at a
        // seam.
        Assert.Equal(0f, run.LargestSpeedDrop);
        // Rolling without slipping: a = 5/7 g sin(slope), so v² = 2 a s over the distance rolled.
        float rolled = track.Length - Track.BallRadius - 1f;
        // For 20 pieces, 200 - 0.5 - 1 = 198.5 m are rolled, which gives about 44.4 m/s.
        float expected = MathF.Sqrt(2f * 5f / 7f * 9.81f * MathF.Sin(MathF.PI / 4f) * rolled);
        Assert.InRange(run.Speed, expected * 0.98f, expected * 1.02f);
        // One collision entry per piece, in order: rolling on across a seam is not a new touch of the old piece.
        Assert.Equal(track.Pieces, log.Collisions.Select(c => c.SceneObject));
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0f, 60f)]
    [InlineData(20f, 15f)]
    public void Fast_ball_crosses_seams_flat(float tilt, float speed)
    {
        using var host = new HeadlessHost();
        var track = Track.Build(20, tilt);
        var ball = track.BallOnTop(1f);
        // Already rolling: spin about the track's sideways axis matches the speed.
        ball.Velocity = track.Downhill * speed;
        // Spin is speed over radius, so 30 m/s needs 60 rad/s. Without it, friction would slow the
        // ball while it picked up spin, and the speed check would fail.
        ball.AngularVelocity = Vector3.Transform(Vector3.UnitX, track.Rotation) * (speed / Track.BallRadius);

        var run = Roll(host, track, ball);

        Assert.InRange(run.MaxUpward, 0f, 0.05f);
        Assert.InRange(run.MinHeight, Track.BallRadius - 0.01f, Track.BallRadius + 0.005f);
        Assert.InRange(run.MaxHeight, Track.BallRadius - 0.01f, Track.BallRadius + 0.005f);
        // Only a level track keeps the speed; on the 20-degree slope gravity adds to it.
        if (tilt == 0f) Assert.InRange(run.Speed, speed * 0.99f, speed * 1.01f);
    }
}
