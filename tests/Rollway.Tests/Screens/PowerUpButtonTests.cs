/*
 * Checks what a press of the shield, magnet or x2 button spends, when a press is refused, and what
 * the running bar and the cooldown show meanwhile. The constructor starts a run and looks up the
 * ActionButton; a test then calls its Active methods as presses and steps the rig so that timers
 * and widgets catch up. Charges are read from the static GlobalValue stores and running power-ups
 * from flags on rig.Ball, so a press is judged by both. xUnit builds a new instance for each test,
 * so each starts with its own rig, released by Dispose.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

public class PowerUpButtonTests : IDisposable
{
    readonly PlayingRig rig = new();

    public void Dispose() => rig.Dispose();
    readonly ActionButton buttons;

    public PowerUpButtonTests()
    {
        rig.Play();
        // The ball waits on the start piece, so that no crash or fall ends the run while the timers are watched.
        rig.Ball.Required<Rigidbody>().IsKinematic = true;
        buttons = PlayingRig.Find<ActionButton>();
    }

    [Fact]
    public void One_shield_runs_fifteen_seconds_then_counts_down_from_29_before_it_unlocks()
    {
        // With a single charge the press empties the store, so one step later the label must read
        // 0 and the button must be dead.
        GlobalValue.StoreShield = 1;
        rig.Step();
        Assert.True(buttons.shieldBut.Wired().Interactable);
        buttons.ActiveShield();
        rig.Step();
        Assert.Equal("0", buttons.shieldTxt.Wired().Text);
        Assert.False(buttons.shieldBut.Interactable);
        Assert.True(buttons.shieldTimerRec.Wired().SceneObject.ActiveSelf);
        // One frame of fifteen seconds has gone: 1 - 1/900 is about 0.9989. The upper bound proves
        // that the bar has begun to move.
        Assert.InRange(buttons.shieldTimerRec.Scale.X, 0.99f, 0.9999f);

        int pressed = rig.Host.Frames;
        rig.Host.RunUntil(() => !rig.Ball.isUsingShield, "the shield to run out", 16);
        // At 60 frames a second, fifteen seconds are 900 frames. The count starts one step after
        // the press, which the tolerance of one frame absorbs.
        Assert.InRange(rig.Host.Frames - pressed, 15 * 60 - 1, 15 * 60 + 1);
        rig.Step();
        Assert.False(buttons.shieldTimerRec.SceneObject.ActiveSelf);
        Assert.True(buttons.shieldTimerTxt.Wired().SceneObject.ActiveSelf);
        // The cooldown lasts 30 seconds and shows whole seconds rounded down, so it reads 29 as
        // soon as a frame has passed.
        Assert.Equal("29", buttons.shieldTimerTxt.Text);
        Assert.InRange(buttons.shieldTimerImage.Wired().FillAmount, 0.99f, 0.9999f);

        GlobalValue.StoreShield = 3; // bought meanwhile: the button is pressable, yet the press waits for the cooldown
        rig.RunSeconds(29.5);
        buttons.ActiveShield();
        Assert.Equal(3, GlobalValue.StoreShield);
        // About half a second is left here, which rounds down to 0 although the cooldown still
        // refuses the press.
        Assert.Equal("0", buttons.shieldTimerTxt.Text);
        // 29.5 + 0.6 seconds passes the 30 of the cooldown, so the next press must spend a charge:
        // 3 becomes 2.
        rig.RunSeconds(0.6);
        Assert.False(buttons.shieldTimerTxt.SceneObject.ActiveSelf);
        Assert.Equal(0f, buttons.shieldTimerImage.FillAmount);
        buttons.ActiveShield();
        Assert.Equal(2, GlobalValue.StoreShield);
        Assert.True(rig.Ball.isUsingShield);
    }

    [Fact]
    public void Pressing_the_magnet_while_it_runs_or_cools_down_spends_nothing()
    {
        // A one-second magnet keeps the test short: the second press comes while it runs, and the
        // third, two seconds later, falls in the cooldown. Only the first press spends, taking the
        // starting 2 charges to 1.
        rig.Ball.magnetTime = 1f;
        buttons.ActiveMagnet();
        Assert.Equal(1, GlobalValue.StoreMagnet);
        buttons.ActiveMagnet();
        rig.RunSeconds(2);
        Assert.False(rig.Ball.isUsingMagnet);
        buttons.ActiveMagnet();
        Assert.Equal(1, GlobalValue.StoreMagnet);
        Assert.False(rig.Ball.isUsingMagnet);
    }

    [Fact]
    public void A_continue_clears_the_cooldowns_and_stops_what_ran_at_the_game_over()
    {
        GlobalValue.StoreDiamond = 1000;
        buttons.ActiveShield();
        buttons.Activex2();
        // Half a second lets the magnet run out before the game over, so it is cooling down by
        // then while the shield still runs. The test thus covers both states.
        rig.Ball.magnetTime = 0.5f;
        buttons.ActiveMagnet();
        rig.RunSeconds(1);
        rig.GameOver();
        Assert.False(rig.Ball.isUsingShield);
        rig.Menu.AskUI.Wired().Required<AskingContinueUI>().UseDiamond();
        rig.Step();
        // The continue gives its own short shield (a fair start); what ran at the game over is gone.
        Assert.False(rig.Ball.isUsingX2Item || rig.Ball.isUsingMagnet);
        Assert.True(rig.Ball.isUsingShield);
        // The magnet was cooling down at the game over, so a press that works at once proves that
        // the continue cleared it.
        buttons.ActiveMagnet();
        buttons.Activex2();
        Assert.True(rig.Ball.isUsingMagnet && rig.Ball.isUsingX2Item);
        // The shield given by the continue is still running, so this press must leave the one
        // remaining charge alone.
        buttons.ActiveShield();
        Assert.Equal(1, GlobalValue.StoreShield);
        // Once the continue's shield ends, the button works straight away: that shield starts no
        // cooldown.
        rig.RunSeconds(rig.Ball.respawnShieldTime + 0.1);
        Assert.False(rig.Ball.isUsingShield);
        buttons.ActiveShield();
        Assert.True(rig.Ball.isUsingShield);
        Assert.Equal((0, 0, 0), (GlobalValue.StoreShield, GlobalValue.StoreMagnet, GlobalValue.StoreX2));
    }

    [Fact]
    public void The_buttons_listen_even_when_the_HUD_was_hidden_at_the_start_of_the_run()
    {
        Assert.Contains(buttons, rig.Game.listeners);
    }

    [Fact]
    public void The_running_bar_shows_the_time_left_when_an_item_box_starts_the_power_up_after_a_press()
    {
        GlobalValue.StoreMagnet = 1;
        rig.Ball.magnetTime = 2f;
        buttons.ActiveMagnet();
        rig.RunSeconds(2.5);
        Assert.False(rig.Ball.isUsingMagnet);
        // Long after the press, an item box starts the magnet again: the bar starts full, not from the old timer.
        rig.Ball.magnetTime = 10f;
        // Called on the ball and not on the button, so no press tells the button that a new magnet
        // has started.
        rig.Ball.ActiveMagnet();
        rig.Step();
        var bar = buttons.magnetTimerRec.Wired();
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.InRange(bar.Scale.X, 0.99f, 1f);
        rig.RunSeconds(5);
        // Five of the ten seconds are gone, so the bar stands near 0.5; after 9.9 seconds it
        // stands near 0.01.
        Assert.InRange(bar.Scale.X, 0.48f, 0.52f);
        rig.RunSeconds(4.9);
        Assert.InRange(bar.Scale.X, 0f, 0.02f);
    }

    [Fact]
    public void The_buttons_spend_nothing_while_the_ball_falls_or_is_gone_after_a_crash()
    {
        // Two charges of each kind rule out an empty stock as the reason for a refusal, and
        // AssertDead compares against exactly these numbers.
        GlobalValue.StoreShield = GlobalValue.StoreMagnet = GlobalValue.StoreX2 = 2;
        rig.Step();
        Assert.True(buttons.shieldBut.Wired().Interactable);

        // A crash: the ball is gone, the state stays Playing for the second before the game over.
        rig.Ball.SceneObject.SetActive(false);
        rig.Step();
        AssertDead();

        // Bringing the ball back must revive the buttons; otherwise the check after BallFalling
        // could pass on the state left by the crash.
        rig.Ball.SceneObject.SetActive(true);
        rig.Step();
        Assert.True(buttons.magnetBut.Wired().Interactable);
        rig.Game.BallFalling();
        rig.Step();
        AssertDead();
        // Long enough for the fall to become a game over, so the refusal is checked in that state
        // as well.
        rig.RunSeconds(1.5);
        Assert.Equal(GameManager.State.GameOver, rig.Game.state);
        AssertDead();
    }

    /// <summary>
    /// Expects a stock of two of each kind, nothing running, and a step since the ball's state
    /// changed, so that Interactable is up to date.
    /// </summary>
    void AssertDead()
    {
        Assert.False(buttons.shieldBut.Wired().Interactable || buttons.magnetBut.Wired().Interactable || buttons.x2But.Wired().Interactable);
        // Presses from code (the keys) are refused too.
        buttons.ActiveShield();
        buttons.ActiveMagnet();
        buttons.Activex2();
        Assert.Equal((2, 2, 2), (GlobalValue.StoreShield, GlobalValue.StoreMagnet, GlobalValue.StoreX2));
        Assert.False(rig.Ball.isUsingShield || rig.Ball.isUsingMagnet || rig.Ball.isUsingX2Item);
    }
}
