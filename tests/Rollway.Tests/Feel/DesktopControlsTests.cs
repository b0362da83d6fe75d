/*
 * Drives the real gameplay scene with scripted keys, pad buttons, clicks and focus changes, then
 * checks the resulting game state, visible panels, stored values and time scale. Playing hands a
 * test a run already under way, and Tap queues a key and steps one frame, because input is only
 * read when a frame runs. Each test builds its own rig and sets up the diamonds, power-ups and
 * name card it depends on before it acts, since the game is reached through statics such as
 * GameManager.Instance and GlobalValue. The last test swaps the rig for AdRig, where partner ads
 * also answer the back key.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.Tests.Ads;
using Rollway.Tests.Screens;

namespace Rollway.Tests.Feel;

/// <summary>The pause, the keys of the screens' buttons and the back key, on the real gameplay scene.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// Thirty frames pass after Play so that the ball is rolling when the test acts. The diamond
    /// count decides what a later game over offers: a continue costs 500, so 600 can pay for one
    /// and the default 100 cannot.
    /// </summary>
    static PlayingRig Playing(int diamonds = 100)
    {
        var rig = new PlayingRig(diamonds);
        rig.Play();
        rig.Step(30);
        return rig;
    }

    /// <summary>
    /// The frame stepped here is the one that reads the key, so a caller can assert right after the
    /// call.
    /// </summary>
    static void Tap(PlayingRig rig, Key key)
    {
        rig.Host.ScriptedInput.Tap(key);
        rig.Step();
    }

    /// <summary>
    /// Looked up on each read, so it follows the PauseUI of the scene now loaded instead of holding
    /// on to one from before a reload.
    /// </summary>
    static SceneObject PausePanel => PauseUI.Instance.Wired().panel.Wired();

    [Theory]
    [InlineData("P")]
    [InlineData("Start")]
    [InlineData("button")]
    [InlineData("focus")]
    public void A_run_pauses_holds_still_and_resumes(string how)
    {
        using var rig = Playing();
        var input = rig.Host.ScriptedInput;
        switch (how)
        {
            case "P": input.Tap(Key.P); break;
            case "Start": input.TapGamepad(GamepadButton.Start); break;
            case "button": input.Click(Center(SceneObject.Find("Pause").Wired().Required<Button>())); break;
            case "focus": rig.Host.HeadlessPlatform.HasFocus = false; break;
        }
        rig.Step(2);
        Assert.Equal(GameManager.State.Pause, rig.Game.state);
        Assert.True(PausePanel.ActiveInHierarchy);
        Assert.Equal(0f, GameTime.TimeScale);

        // Five seconds behind the panel: the ball, drawn and simulated, stays where it was.
        var drawn = rig.Ball.Transform.DrawnPosition;
        // Kept for two checks: the simulated position must equal it throughout the pause and must
        // differ from it once the run has resumed.
        var at = rig.Ball.Transform.Position;
        rig.RunSeconds(5);
        Assert.Equal(at, rig.Ball.Transform.Position);
        Assert.Equal(drawn, rig.Ball.Transform.DrawnPosition);
        Assert.Equal(GameManager.State.Pause, rig.Game.state);

        // Focus is given back in all four cases, though only the focus case took it away. The run
        // is then resumed by the pad in the Start case and by P in the other three.
        rig.Host.HeadlessPlatform.HasFocus = true;
        if (how == "Start") input.TapGamepad(GamepadButton.Start);
        else input.Tap(Key.P);
        rig.Step();
        Assert.Equal(GameManager.State.Playing, rig.Game.state);
        Assert.False(PausePanel.ActiveInHierarchy);
        Assert.Equal(1f, GameTime.TimeScale);
        // Several frames are needed before the position is compared: at 60 frames and 50 physics
        // steps a second, one frame in six holds no step, while ten frames hold about eight.
        rig.Step(10);
        Assert.NotEqual(at, rig.Ball.Transform.Position);
    }

    /// <summary>
    /// ScreenRect is read after a layout pass, so that the click lands where the widget is placed
    /// now.
    /// </summary>
    static Vector2 Center(Widget w)
    {
        Canvas.LayoutAll();
        return w.ScreenRect.Center;
    }

    /// <summary>
    /// Covers two states outside a run: P and a focus loss on the start menu, then P after a game
    /// over.
    /// </summary>
    [Fact]
    public void Nothing_pauses_outside_a_run_and_a_focus_loss_while_paused_changes_nothing()
    {
        using var rig = new PlayingRig();
        Tap(rig, Key.P);
        rig.Host.HeadlessPlatform.HasFocus = false;
        rig.Step();
        Assert.Equal(GameManager.State.Menu, rig.Game.state);
        // Given back before Play, because a missing focus pauses a run and the game over below has
        // to come from one in play.
        rig.Host.HeadlessPlatform.HasFocus = true;
        rig.Play();
        rig.GameOver();
        Tap(rig, Key.P);
        Assert.Equal(GameManager.State.GameOver, rig.Game.state);
        Assert.False(PausePanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_pause_panel_opens_settings_and_steering_and_the_game_stays_stopped_when_they_close()
    {
        using var rig = Playing();
        Tap(rig, Key.P);
        PauseUI.Instance.Wired().OpenSettings();
        rig.Step();
        Assert.True(rig.Shown(rig.Menu.Settings));
        // Escape must close only the panel on top. The pause panel beneath stays up, and time
        // stays stopped until the third Escape reaches it.
        Tap(rig, Key.Escape);
        Assert.False(rig.Shown(rig.Menu.Settings));
        Assert.True(PausePanel.ActiveInHierarchy);
        PauseUI.Instance.Wired().OpenSteering();
        rig.Step();
        Assert.True(rig.Shown(rig.Menu.SetController));
        Tap(rig, Key.Escape);
        Assert.False(rig.Shown(rig.Menu.SetController));
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(GameManager.State.Pause, rig.Game.state);
        // The panel's own back key resumes.
        Tap(rig, Key.Escape);
        Assert.Equal(GameManager.State.Playing, rig.Game.state);
        Assert.Equal(1f, GameTime.TimeScale);
        // Three Escapes were pressed and each was used up by one panel, so none may have counted
        // as a wish to quit.
        Assert.False(rig.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Menu_on_the_pause_panel_ends_the_run_keeping_its_best_and_shows_the_start_menu()
    {
        using var rig = Playing();
        rig.RunSeconds(2);
        // Read just before the pause, so that only the pausing frame lies between this value and
        // the distance the run is ended with. The stored best and the run's record must both equal
        // it.
        int distance = rig.Game.ballDistance;
        Assert.True(distance > 0);
        GlobalValue.restartAndStartGameImmediately = true; // as after a replay
        Tap(rig, Key.P);
        PauseUI.Instance.Wired().BackToMenu();
        // Leaving the run takes more than one frame, so this waits up to ten seconds. The pattern
        // is false for a null Instance, which keeps the wait going while no manager exists. A flag
        // left set would start a run instead of showing the menu, and the wait would fail.
        rig.Host.RunUntil(() => GameManager.Instance is { state: GameManager.State.Menu } && rig.Shown(rig.Menu.StartMenu), "the start menu", 10);
        Assert.Equal(distance, GlobalValue.BestDistance);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(GlobalValue.restartAndStartGameImmediately);
        Assert.Contains(RunStats.Runs, r => r.ended == "left for the menu" && r.distance == distance);
    }

    [Theory]
    [InlineData(Key.Alpha1, GamepadButton.West)]
    [InlineData(Key.Alpha2, GamepadButton.North)]
    [InlineData(Key.Alpha3, GamepadButton.East)]
    public void Number_keys_and_face_buttons_fire_the_power_ups(Key key, GamepadButton pad)
    {
        using var rig = Playing();
        // Two of each, one for the key and one for the pad: the stock goes 2, 1, 0, and the count
        // shows which press spent an item.
        GlobalValue.StoreShield = GlobalValue.StoreMagnet = GlobalValue.StoreX2 = 2;
        // Pairs the stock left with whether the effect is running. The lambdas read the live
        // values at each call, so state() has to be called after the press it checks.
        Func<(int, bool)> state = key switch
        {
            Key.Alpha1 => () => (GlobalValue.StoreShield, rig.Ball.isUsingShield),
            Key.Alpha2 => () => (GlobalValue.StoreMagnet, rig.Ball.isUsingMagnet),
            _ => () => (GlobalValue.StoreX2, rig.Ball.isUsingX2Item),
        };
        Tap(rig, key);
        Assert.Equal((1, true), state());
        // The second press falls in the cooldown: nothing is spent. A continue clears the cooldowns: the pad fires it.
        Tap(rig, key);
        Assert.Equal(1, state().Item1);
        rig.GameOver();
        rig.Game.Continue();
        // Past the countdown and the shield a continue gives back, so that the shield's button has something to start.
        rig.RunSeconds(rig.Ball.respawnShieldTime + 0.2);
        rig.Host.ScriptedInput.TapGamepad(pad);
        rig.Step();
        Assert.Equal((0, true), state());
    }

    [Fact]
    public void Enter_plays_uses_the_diamonds_of_the_continue_offer_and_replays()
    {
        using var rig = new PlayingRig(diamonds: 600);
        // The name card takes typing and Enter while it is open, so it is hidden to let Enter
        // reach the play button.
        rig.Menu.StartMenu.Wired().GetComponentInChildren<AskingNameUI>(true).Wired().inputFieldObj.Wired().SetActive(false);
        rig.Step();
        Tap(rig, Key.Enter);
        Assert.Equal(GameManager.State.Playing, rig.Game.state);
        rig.Step(10);
        rig.GameOver();
        Assert.True(rig.Shown(rig.Menu.AskUI));
        Tap(rig, Key.Space);
        // 600 less the 500 of a continue leaves 100.
        Assert.Equal(100, GlobalValue.StoreDiamond);
        Assert.Equal(GameManager.State.Playing, rig.Game.state);
        // Outlasts the three-second countdown after a continue, so that the second game over ends
        // a ball that is rolling again.
        rig.RunSeconds(3.2);
        rig.GameOver();
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
        Tap(rig, Key.Enter);
        // isUseRespawn being false tells the replayed run from the one the continue above carried
        // on.
        rig.Host.RunUntil(() => GameManager.Instance is { state: GameManager.State.Playing, isUseRespawn: false }, "a run in play, past the respawn", 10);
    }

    /// <summary>Each panel, opened over the start menu, and what says it is shown.</summary>
    public static TheoryData<string> Panels => new() { "shop", "settings", "steering", "ranks", "name card", "rating prompt", "video prompt" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_back_key_closes_the_panel_on_top_and_goes_no_further(string panel)
    {
        using var rig = new PlayingRig();
        var name = rig.Menu.StartMenu.Wired().GetComponentInChildren<AskingNameUI>(true).Wired().inputFieldObj.Wired();
        // The name card comes up with the start menu. Left open, it would compete with the panel
        // under test for the back key.
        if (panel != "name card") name.SetActive(false);
        // Evaluating an arm opens its panel at once and yields the check to run later. The name
        // card needs no opening, as it is already up, and the last arm serves the video prompt.
        Func<bool> shown = panel switch
        {
            "shop" => Open(rig.Menu.OpenShop, () => rig.Shown(rig.Menu.ShopUI)),
            "settings" => Open(() => rig.Menu.OpenSettings(true), () => rig.Shown(rig.Menu.Settings)),
            "steering" => Open(() => rig.Menu.OpenSetController(true), () => rig.Shown(rig.Menu.SetController)),
            "ranks" => Open(Scenes.LeaderboardScreen.Open, () => SceneObject.Find("Leaderboard").Wired().Transform.Find("Screen").Wired().SceneObject.ActiveSelf),
            "name card" => () => name.ActiveInHierarchy,
            "rating prompt" => Open(() => { GlobalValue.isRatedMe = false; RateMeController.Instance.Wired().delayShowUp = new() { -1f }; RateMeController.Instance.Wired().ShowRateMe(); }, () => RateMeController.Instance.Wired().panel.Wired().ActiveInHierarchy),
            _ => Open(() => rig.Menu.AskWatchRewardedVideo.Wired().SetActive(true), () => rig.Shown(rig.Menu.AskWatchRewardedVideo)),
        };
        rig.Step();
        Assert.True(shown(), $"the {panel} did not open");
        Tap(rig, Key.Escape);
        Assert.False(shown(), $"the back key left the {panel} open");
        Assert.False(rig.Host.Engine.QuitRequested);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(rig.Shown(rig.Menu.StartMenu));
    }

    /// <summary>
    /// Lets a switch arm do two things in one expression: open runs immediately, while shown is
    /// handed back uncalled.
    /// </summary>
    static Func<bool> Open(Action open, Func<bool> shown)
    {
        open();
        return shown;
    }

    [Fact]
    public void The_back_key_does_nothing_on_the_continue_offer_and_quits_from_the_game_over_screen()
    {
        // 600 diamonds can pay for the continue; an offer that cannot be paid closes in the frame
        // it opens and would leave nothing to press Escape on.
        var rig = Playing(diamonds: 600);
        rig.GameOver();
        Assert.True(rig.Shown(rig.Menu.AskUI));
        Tap(rig, Key.Escape);
        Assert.True(rig.Shown(rig.Menu.AskUI));
        Assert.False(rig.Host.Engine.QuitRequested);
        Assert.Equal(600, GlobalValue.StoreDiamond);
        // Left untaken, the offer gives way to the game over screen within this time.
        rig.RunSeconds(3.5);
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
        Tap(rig, Key.Escape);
        Assert.True(rig.Host.Engine.QuitRequested);
    }

    [Fact]
    public void With_ads_on_the_back_key_first_closes_the_name_card_and_only_then_asks_for_the_back_button_ad()
    {
        using var ads = new AdRig();
        ads.StartGame();
        Assert.True(SceneObject.Find("NameEntry") != null, "no name card on a first start");
        ads.Host.ScriptedInput.Tap(Key.Escape);
        ads.Step(2);
        Assert.Null(SceneObject.Find("NameEntry"));
        Assert.Equal(PartnerAdKind.None, ads.Ads.Partner.Showing);
        // The second of three Escapes: the first closed the card, this one brings up the ad, and
        // the third closes the ad and quits. Quitting has to wait for the ad, hence the check that
        // it is not yet requested.
        ads.Host.ScriptedInput.Tap(Key.Escape);
        ads.Step(2);
        Assert.Equal(PartnerAdKind.BackButton, ads.Ads.Partner.Showing);
        Assert.False(ads.Engine.QuitRequested);
        // On the partner's screen the back key is its close button: the back-button ad then leaves the game.
        ads.Host.ScriptedInput.Tap(Key.Escape);
        ads.Step(2);
        Assert.True(ads.Engine.QuitRequested);
    }
}
