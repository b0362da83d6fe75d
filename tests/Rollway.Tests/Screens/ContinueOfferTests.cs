/*
 * Checks the offer to continue after a game over: when it is skipped, what it costs, how long it
 * stays and what protection a continue gives. Each test builds its own PlayingRig and steers the
 * outcome by the diamonds it starts with, as a continue costs 500. It then starts a run, ends it
 * and steps frames to watch the panels change.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

public class ContinueOfferTests
{
    [Fact]
    public void With_neither_diamonds_nor_a_video_the_offer_closes_in_the_frame_it_opens()
    {
        // One diamond short of the price of 500, the nearest balance that cannot pay.
        using var rig = new PlayingRig(diamonds: 499);
        Assert.False(rig.Shown(rig.Menu.GameOverUI)); // the offer's panel, live while the scene is built, did not skip then
        rig.Play();
        rig.ClearSounds();
        // The game's own GameOver is called because the rig's version also steps a frame, after
        // which the offer would already be closed.
        rig.Game.GameOver();
        Assert.True(rig.Shown(rig.Menu.AskUI));
        rig.Step();
        Assert.False(rig.Shown(rig.Menu.AskUI));
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
        Assert.Equal(new[] { rig.Sound.soundClick.Wired().Name }, rig.Sounds());
        Assert.Equal(499, GlobalValue.StoreDiamond);
    }

    [Fact]
    public void A_second_game_over_in_the_same_run_goes_straight_to_the_game_over_screen()
    {
        // After one continue 700 diamonds remain, enough for another, so a lack of diamonds cannot
        // explain the missing second offer.
        using var rig = new PlayingRig(diamonds: 1200);
        rig.Play();
        rig.GameOver();
        var offer = rig.Menu.AskUI.Wired().Required<AskingContinueUI>();
        Assert.True(rig.Shown(rig.Menu.AskUI));
        offer.UseDiamond();
        Assert.Equal(700, GlobalValue.StoreDiamond);
        Assert.False(rig.Shown(rig.Menu.AskUI));
        // Just past the three-second countdown, so the ball is rolling again when the run ends a
        // second time.
        rig.RunSeconds(3.1);
        rig.GameOver();
        Assert.False(rig.Shown(rig.Menu.AskUI));
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
        Assert.Equal(700, GlobalValue.StoreDiamond);
    }

    [Fact]
    public void The_bar_shrinks_over_three_seconds_and_the_game_over_screen_follows_on_the_next_frame()
    {
        using var rig = new PlayingRig(diamonds: 600);
        rig.Play();
        rig.GameOver();
        var bar = rig.Menu.AskUI.Wired().Required<AskingContinueUI>().timerScale.Wired().Required<UiRect>();
        // The rig's GameOver has already stepped one frame, so the bar stands near 1 - 1/180 =
        // 0.994.
        Assert.InRange(bar.Scale.X, 0.99f, 0.9999f);
        // Counting starts at 1 for that same frame; the limit of 400 ends the loop if the offer
        // never closes.
        int frames = 1;
        float last = bar.Scale.X;
        while (rig.Shown(rig.Menu.AskUI) && frames < 400)
        {
            // Read before the step, so after the loop it holds the width from the last frame in
            // which the offer was still shown.
            last = bar.Scale.X;
            rig.Step();
            frames++;
        }
        // 180 frames are 3 s; float steps may leave a sliver for one more frame.
        Assert.InRange(frames, 181, 182);
        Assert.Equal(0f, last);
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
    }

    [Fact]
    public void A_continue_brings_the_ball_back_shielded_for_more_than_two_seconds_of_rolling()
    {
        using var rig = new PlayingRig(diamonds: 600);
        rig.Play();
        rig.GameOver();
        rig.Menu.AskUI.Wired().Required<AskingContinueUI>().UseDiamond();
        rig.Step();
        var ball = rig.Ball;
        Assert.True(ball.isUsingShield && ball.shieldObj.Wired().ActiveSelf, "shielded, aura shown, through the countdown");
        rig.RunSeconds(3.05); // the countdown ends: the ball rolls
        Assert.True(ball.IsPlaying);
        rig.RunSeconds(2.0);
        Assert.True(ball.isUsingShield && ball.shieldObj.ActiveSelf, "still shielded two seconds into the roll");
        // Together with the check above, this places the shield's end between about two and three
        // seconds of rolling.
        rig.RunSeconds(1.0);
        Assert.False(ball.isUsingShield);
    }
}
