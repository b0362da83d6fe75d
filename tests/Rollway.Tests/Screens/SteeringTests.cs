/*
 * Checks steering by touch buttons, keys and mouse, and the panel that chooses the controller. A
 * direction is -1 for left, 1 for right and 0 for none; TouchController holds it and the ball
 * shows the same value after a step. Each test creates its own rig, and those that steer start a
 * run first, with keys and mouse driven through ScriptedInput.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

public class SteeringTests
{
    /// <summary>
    /// In "R L -R" the direction goes to 1, then -1; letting go of right does not match -1, so left
    /// stays. In "L -L" the release matches and gives 0.
    /// </summary>
    [Theory]
    [InlineData("L R -L", 1)]   // the right button took over before the left one let go
    [InlineData("R L -R", -1)]
    [InlineData("L -R", -1)]  // releasing the button not held leaves the one that is
    [InlineData("L -L", 0)]
    [InlineData("R -0", 0)]     // a release from neither button clears the direction
    [InlineData("R L -R -L", 0)]
    public void A_released_button_clears_the_direction_unless_the_other_took_over(string presses, int expected)
    {
        using var rig = new PlayingRig();
        rig.Play();
        var relay = PlayingRig.Find<TouchController>();
        foreach (var p in presses.Split(' '))
        {
            if (p == "L") relay.MoveLeft();
            else if (p == "R") relay.MoveRight();
            else relay.StopMove(p == "-L" ? -1 : p == "-R" ? 1 : 0);
        }
        rig.Step();
        Assert.Equal(expected, relay.Direction);
        Assert.Equal(expected, rig.Ball.Direction);
    }

    [Fact]
    public void In_the_game_the_keys_steer_as_fast_as_full_tilt_within_a_tenth_of_a_second()
    {
        using var rig = new PlayingRig();
        rig.Play();
        var ball = rig.Ball;
        // Equal speeds allow the distance covered by key to be measured against speedMobile below.
        Assert.Equal(ball.speedMobile, ball.speedPC);
        rig.Host.ScriptedInput.SetKey(Key.Right, true);
        // The key gets a tenth of a second to reach full speed, so that the build-up stays out of
        // the measured stretch.
        rig.RunSeconds(0.1);
        float before = ball.Transform.Position.X;
        rig.RunSeconds(0.2); // 10 physics steps
        rig.Host.ScriptedInput.SetKey(Key.Right, false);
        // Ten physics steps at full speed cover ten times speedMobile; half a step either way is
        // allowed.
        Assert.InRange(ball.Transform.Position.X - before, ball.speedMobile * 9.5f, ball.speedMobile * 10.5f);
    }

    [Fact]
    public void Holding_the_left_of_the_HUD_steers_left_until_let_go_and_a_game_over_clears_it()
    {
        using var rig = new PlayingRig();
        rig.Play();
        var input = rig.Host.ScriptedInput;
        input.MousePosition = new Vector2(80, 480);
        input.SetMouse(MouseButton.Left, true);
        rig.Step(2);
        Assert.Equal(-1, rig.Ball.Direction);
        input.SetMouse(MouseButton.Left, false);
        rig.Step(2);
        Assert.Equal(0, rig.Ball.Direction);

        input.MousePosition = new Vector2(460, 480);
        input.SetMouse(MouseButton.Left, true);
        rig.Step(2);
        Assert.Equal(1, rig.Ball.Direction);
        // The mouse button is still down, so it is the game over, not a release, that must set the
        // direction to 0, and without waiting for a frame.
        rig.Game.GameOver();
        Assert.Equal(0, PlayingRig.Find<TouchController>().Wired().Direction);
    }

    [Fact]
    public void The_steering_panel_stops_the_game_while_shown_and_always_returns_to_tilt()
    {
        using var rig = new PlayingRig();
        Assert.Equal(1f, GameTime.TimeScale);
        rig.Menu.OpenSetController(true);
        rig.Step();
        var panel = rig.Menu.SetController.Wired().Required<SetControllerUI>();
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(panel.sensorToggle.Wired().IsOn);
        Assert.False(panel.touchToggle.Wired().IsOn);

        panel.touchToggle.IsOn = true; // what a click on the touch switch does
        // The choice is stored, yet the switches are back on tilt as soon as the assignment
        // returns, with no step in between.
        Assert.Equal(1, rig.Store.GetInt("ControllerType"));
        Assert.True(panel.sensorToggle.IsOn);
        Assert.False(panel.touchToggle.IsOn);
        rig.Store.Keys.Clear();
        // Switching tilt off is undone at once and, unlike the touch switch, writes nothing; the
        // record was emptied to show that.
        panel.sensorToggle.IsOn = false;
        Assert.True(panel.sensorToggle.IsOn);
        Assert.Empty(rig.Store.Keys);

        // With the time scale at 0, frames go on for a second but game time must not advance at
        // all.
        double before = GameTime.GameSeconds;
        rig.RunSeconds(1);
        Assert.Equal(before, GameTime.GameSeconds);
        panel.Close();
        Assert.False(rig.Shown(rig.Menu.SetController));
        Assert.Equal(1f, GameTime.TimeScale);
    }
}
