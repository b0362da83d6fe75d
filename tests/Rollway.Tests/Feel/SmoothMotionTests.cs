using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.Tests.Screens;

namespace Rollway.Tests.Feel;

/// <summary>What a drawn frame shows of the ball and the camera, at the frame rates of common desktop screens.</summary>
public class SmoothMotionTests
{
    sealed record Frame(Vector3 Ball, Vector3 Camera, float Speed, Vector3 Velocity);

    static List<Frame> Play(double fps, int frames, bool interpolate = true, int seed = 4)
    {
        using var rig = new PlayingRig(seed: seed);
        rig.Host.FrameSeconds = 1.0 / fps;
        new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        rig.Ball.Body.Wired().Interpolate = interpolate;
        rig.Game.cameraFollow.Wired().Required<Camera>().Interpolate = interpolate;
        rig.Menu.Play();
        var cam = rig.Game.cameraFollow.Transform;
        var list = new List<Frame>();
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            var ball = rig.Ball;
            list.Add(new Frame(ball.Transform.DrawnPosition, cam.DrawnPosition, ball.Body.Velocity.Length(), ball.Body.Velocity));
        }
        return list;
    }

    [Fact]
    public void Without_interpolation_one_drawn_frame_in_six_stands_still_at_60_Hz_and_the_physics_is_the_same()
    {
        var plain = Play(60, 300, interpolate: false);
        var smooth = Play(60, 300);
        int still = 0;
        for (int i = 1; i < plain.Count; i++)
            if (plain[i].Speed > 1f && plain[i].Ball == plain[i - 1].Ball) still++;
        Assert.InRange(still, 40, 60);
        // Drawing between steps changes nothing the game reads: the same velocities, frame by frame.
        Assert.Equal(plain.Select(f => f.Velocity), smooth.Select(f => f.Velocity));
    }

    [Theory]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void Every_drawn_frame_moves_the_rolling_ball_and_the_camera_on_evenly(double fps)
    {
        var frames = Play(fps, 600);
        int rolling = 0;
        var steps = new List<(float Step, Vector3 Velocity)>();
        for (int i = 1; i < frames.Count; i++)
        {
            if (frames[i].Speed < 1f || frames[i - 1].Speed < 1f) { steps.Add((0f, Vector3.Zero)); continue; }
            rolling++;
            float ball = Vector3.Distance(frames[i].Ball, frames[i - 1].Ball);
            float cam = Vector3.Distance(frames[i].Camera, frames[i - 1].Camera);
            Assert.True(ball > 1e-4f, $"frame {i}: the drawn ball stood still while rolling at {frames[i].Speed:0.0}");
            Assert.True(cam > 1e-4f, $"frame {i}: the drawn camera stood still while the ball rolled");
            steps.Add((cam, frames[i].Velocity));
        }
        Assert.True(rolling > 400, $"the ball rolled in only {rolling} frames");
        // On a straight stretch (the ball's velocity changing by no more than gravity does: no bump, boost or turn)
        // the drawn camera's step may grow or shrink with the speed, but each step stays within 10 % of the mean of
        // its neighbours: no frame stands still or jumps ahead.
        // A physics step under gravity alone changes the velocity by about 0.2 m/s.
        // The drawn camera trails the ball's velocity by up to three steps (it follows before the step, and is drawn
        // a step behind), so the stretch looked at reaches that far back.
        float smooth = 12f * GameTime.FixedDeltaTime;
        int lag = (int)Math.Ceiling(3 * GameTime.FixedDeltaTime * fps) + 1;
        int checkedFrames = 0;
        for (int i = lag + 1; i + 1 < steps.Count; i++)
        {
            var (a, b, c) = (steps[i - 1], steps[i], steps[i + 1]);
            bool straight = true;
            for (int j = i - lag; j <= i + 1 && straight; j++)
                straight = steps[j].Step > 0f && Vector3.Distance(steps[j].Velocity, steps[j - 1].Velocity) <= smooth;
            if (!straight) continue;
            checkedFrames++;
            double mean = (a.Step + b.Step + c.Step) / 3.0;
            double off = Math.Abs(b.Step - (a.Step + c.Step) / 2.0) / mean;
            Assert.True(off < 0.10, $"{fps} Hz, frame {i}: the camera's step {b.Step:0.0000} is {off:P0} off its neighbours' {a.Step:0.0000}, {c.Step:0.0000}");
        }
        Assert.True(checkedFrames > 300, $"{fps} Hz: only {checkedFrames} frames on straight stretches");
    }
}
