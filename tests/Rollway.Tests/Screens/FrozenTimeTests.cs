/*
 * Checks that on-screen timers hold their values while game time is stopped and run on afterwards.
 * Each test takes a running game from Running, starts a timer, calls Freeze, lets many frames
 * pass, compares the values, then calls Thaw and sees the timer move or finish. Each runs once for
 * each way of stopping time, and Freeze and Thaw must be given the same name.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

/// <summary>The steering panel and the rating prompt stop game time: every timer on the screens must stand still behind them.</summary>
public class FrozenTimeTests
{
    public static readonly TheoryData<string> Freezers = new() { "steering panel", "rating prompt" };

    static void Freeze(PlayingRig rig, string by)
    {
        if (by == "steering panel") rig.Menu.OpenSetController(true);
        else
        {
            // A negative delay is already over, so the prompt can open at once; the assertion
            // below confirms that it did.
            RateMeController.Instance.Wired().delayShowUp = new List<float> { -1f };
            RateMeController.Instance.Wired().ShowRateMe();
            Assert.True(rig.Shown(RateMeController.Instance.Wired().panel));
        }
        // Confirms that time has really stopped, without which the tests' later comparisons would
        // mean nothing.
        Assert.Equal(0f, GameTime.TimeScale);
    }

    static void Thaw(PlayingRig rig, string by)
    {
        if (by == "steering panel") rig.Menu.OpenSetController(false);
        else RateMeController.Instance.Wired().Close();
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>
    /// The caller owns the rig and must dispose it. Its 900 diamonds cover one continue at 500, and
    /// the kinematic ball cannot fall and end the run during the long waits.
    /// </summary>
    static PlayingRig Running()
    {
        var rig = new PlayingRig(diamonds: 900);
        rig.Play();
        rig.Ball.Required<Rigidbody>().IsKinematic = true;
        return rig;
    }

    [Theory, MemberData(nameof(Freezers))]
    public void Power_up_bars_and_cooldowns_stand_still(string by)
    {
        using var rig = Running();
        var buttons = PlayingRig.Find<ActionButton>();
        // Half a second of magnet is over before the freeze two seconds later, so its button is
        // cooling down while the shield is still active.
        rig.Ball.magnetTime = 0.5f;
        buttons.ActiveShield();
        buttons.ActiveMagnet();
        rig.RunSeconds(2);
        Freeze(rig, by);
        // One frame under stopped time lets the widgets settle before their values are noted.
        rig.Step();
        float bar = buttons.shieldTimerRec.Wired().Scale.X, fill = buttons.magnetTimerImage.Wired().FillAmount;
        string seconds = buttons.magnetTimerTxt.Wired().Text;
        rig.RunSeconds(20);
        Assert.True(rig.Ball.isUsingShield);
        Assert.Equal(bar, buttons.shieldTimerRec.Scale.X);
        Assert.Equal(fill, buttons.magnetTimerImage.FillAmount);
        Assert.Equal(seconds, buttons.magnetTimerTxt.Text);
        Thaw(rig, by);
        rig.Step();
        // Strictly smaller values show that the timers resumed, not merely that they stayed still.
        Assert.True(buttons.shieldTimerRec.Scale.X < bar);
        Assert.True(buttons.magnetTimerImage.FillAmount < fill);
    }

    [Theory, MemberData(nameof(Freezers))]
    public void The_offer_waits_while_time_stands_still(string by)
    {
        using var rig = Running();
        rig.GameOver();
        var offer = rig.Menu.AskUI.Wired().Required<AskingContinueUI>();
        rig.RunSeconds(1);
        Freeze(rig, by);
        float left = offer.counting;
        rig.RunSeconds(10);
        Assert.Equal(left, offer.counting);
        Assert.True(rig.Shown(rig.Menu.AskUI));
        Thaw(rig, by);
        // About one second of the offer's three had passed before the freeze, so 2.1 more run it
        // out only if the frozen ten did not count.
        rig.RunSeconds(2.1);
        Assert.False(rig.Shown(rig.Menu.AskUI));
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
    }

    [Theory, MemberData(nameof(Freezers))]
    public void The_respawn_countdown_waits_while_time_stands_still(string by)
    {
        using var rig = Running();
        rig.GameOver();
        rig.Menu.AskUI.Wired().Required<AskingContinueUI>().UseDiamond();
        // Midway through the countdown's second second, well away from a change of number.
        rig.RunSeconds(1.5);
        Assert.Equal("2", rig.Menu.timeRespawnTxt.Wired().Text);
        Freeze(rig, by);
        rig.RunSeconds(10);
        Assert.Equal("2", rig.Menu.timeRespawnTxt.Text);
        Assert.False(rig.Ball.IsPlaying);
        Thaw(rig, by);
        // 1.5 and 1.6 seconds make 3.1, just past the three-second countdown.
        rig.RunSeconds(1.6);
        Assert.True(rig.Ball.IsPlaying);
    }
}
