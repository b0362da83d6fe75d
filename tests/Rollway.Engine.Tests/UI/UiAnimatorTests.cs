/*
 * Plays named clips on a label's UiRect and checks the scale and alpha they leave behind. The
 * constructor attaches an animator to a counter in the top-right corner and steps once so that it
 * has a layout. Each test then sets a trigger, steps at 60 frames a second and reads the pose
 * back.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.UI;

public class UiAnimatorTests : IDisposable
{
    readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();
    readonly Label counter;
    readonly UiAnimator animator;
    readonly UiRect rect;

    public UiAnimatorTests()
    {
        counter = UiBuild.Label(ui.Canvas().SceneObject, "Diamonds", UiRect.At(UiAnchor.TopRight, -20, 20, 160, 60), "12");
        animator = UiBuild.Animate(counter);
        rect = counter.Required<UiRect>();
        ui.Step();
    }

    [Fact]
    public void Collect_pulses_up_and_back_within_its_length_while_game_time_is_stopped()
    {
        // Stops game time, so the clip can advance only if the animator runs on unscaled time.
        GameTime.TimeScale = 0f;
        Assert.True(UiClip.TryGet("collect", out var clip));
        int frames = (int)MathF.Round(clip.Duration * 60f);
        var finished = new List<string>();
        animator.OnFinished.AddListener(finished.Add);
        var rest = counter.ScreenRect;

        Assert.True(animator.SetTrigger("collect"));
        ui.Step(frames / 2);
        Assert.True(animator.IsPlaying);
        Assert.True(rect.Scale.X > 1.2f, $"scale {rect.Scale.X} at the middle of the pulse");
        // The pulse grows about the pivot (the top-right corner), so that corner stays put.
        Assert.Equal(rest.XMax, counter.ScreenRect.XMax, 2);
        Assert.True(counter.ScreenRect.Width > rest.Width * 1.2f);

        // Brings the total to one frame short of the clip's length: for 21 frames, 10 + 10, and
        // the next step makes 21 and ends it.
        ui.Step(frames - frames / 2 - 1);
        Assert.True(animator.IsPlaying);
        ui.Step();
        Assert.False(animator.IsPlaying);
        Assert.Equal(Vector2.One, rect.Scale);
        Assert.Equal(["collect"], finished);
    }

    [Fact]
    public void A_trigger_during_a_clip_starts_it_again()
    {
        animator.SetTrigger("collect");
        ui.Step(12);
        animator.SetTrigger("collect");
        Assert.Equal(0f, animator.Time);
        ui.Step(12);
        Assert.True(animator.IsPlaying);
        // Only the 12 frames since the second trigger count, not all 24.
        Assert.Equal(12f / 60f, animator.Time, 4);
    }

    [Fact]
    public void Fading_clips_leave_their_last_pose_and_stop_restores_rest()
    {
        animator.SetTrigger("fadeOut");
        Assert.Equal(1f, rect.Alpha);
        ui.Step(60);
        Assert.Equal(0f, rect.Alpha);
        // A widget at zero alpha sends no text to the painter at all.
        Assert.False(ui.Draw().DrewText("12"));
        animator.Stop();
        Assert.Equal(1f, rect.Alpha);
        Assert.True(ui.Draw().DrewText("12"));
    }

    [Fact]
    public void An_unknown_trigger_is_refused_and_clips_can_be_added()
    {
        // Warnings are compared with the count before the call, since the counter is static and
        // may already hold some.
        int warnings = Log.WarningCount;
        Assert.False(animator.SetTrigger("nope"));
        Assert.Equal(warnings + 1, Log.WarningCount);

        animator.AddClip(UiClip.Pulse("nope", 0.1f, 2f));
        Assert.True(animator.SetTrigger("nope"));
        // Three frames are 0.05 s, the middle of the 0.1 s pulse, where the scale is near its peak
        // of 2.
        ui.Step(3);
        Assert.True(rect.Scale.X > 1.5f);
    }
}
