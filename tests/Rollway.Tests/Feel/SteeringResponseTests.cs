using Rollway.Engine;
using Rollway.Tests.Screens;

namespace Rollway.Tests.Feel;

/// <summary>How soon a steering key shows on screen.</summary>
public class SteeringResponseTests
{
    /// <summary>The drawn ball's sideways position in each frame of a run, the right key going down before frame <paramref name="pressAt"/> (never when negative).</summary>
    static List<float> DrawnX(int frames, int pressAt)
    {
        using var rig = new PlayingRig(seed: 11);
        rig.Play();
        var xs = new List<float>();
        for (int f = 0; f < frames; f++)
        {
            if (f == pressAt) rig.Host.ScriptedInput.SetKey(Key.Right, true);
            rig.Step();
            xs.Add(rig.Ball.Transform.DrawnPosition.X);
        }
        return xs;
    }

    [Fact]
    public void A_steering_key_moves_the_drawn_ball_within_two_frames_whatever_the_phase_of_the_physics_step()
    {
        const int start = 40;
        var still = DrawnX(start + 10, -1);
        // At 60 frames and 50 steps a second the frames and the steps line up again every six frames: each phase.
        for (int phase = 0; phase < 6; phase++)
        {
            int press = start + phase;
            var steered = DrawnX(press + 3, press);
            for (int f = 0; f < press; f++) Assert.Equal(still[f], steered[f]);
            // The frame that first reads the key steps the ball (when a step falls in it) and draws part of that step;
            // the next frame draws at least the first step's shift, whatever the phase.
            Assert.True(steered[press] >= still[press], $"phase {phase}: the ball went the wrong way");
            Assert.True(steered[press + 1] - still[press + 1] >= 0.002f, $"phase {phase}: by the second frame the drawn ball had moved only {steered[press + 1] - still[press + 1]:0.0000}");
        }
    }
}
