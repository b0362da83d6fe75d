/*
 * Follows the menus of the real gameplay scene through a run: start menu, HUD, continue offer,
 * game over screen and replay. Each test loads the scene through PlayingSceneFixture, calls the
 * menu's methods or taps a key, and steps the host so that panels and labels catch up before they
 * are read. A run is ended with GameOverDelay(0f), a wait for the GameOver state and one more
 * frame in which the menu opens its screen. Stored diamonds are set before the step that depends
 * on them.
 */
using System.Runtime.CompilerServices;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Menu;

public class MenuFlowTests
{
    /// <summary>
    /// The compiler fills in the argument's source text, such as "m.UI", and it is passed to Wired
    /// to say which panel is meant.
    /// </summary>
    static bool Shown(SceneObject? panel, [CallerArgumentExpression(nameof(panel))] string what = "") => panel.Wired(what).ActiveInHierarchy;

    [Fact]
    public void The_scene_opens_on_the_start_menu_with_its_labels_and_play_shows_the_HUD()
    {
        using var f = new PlayingSceneFixture();
        GlobalValue.StoreDiamond = 0;
        f.Host.Step();
        var m = f.Menu;
        Assert.True(Shown(m.StartMenu));
        Assert.False(Shown(m.UI) || Shown(m.AskUI) || Shown(m.GameOverUI) || Shown(m.ShopUI) || Shown(m.Settings));
        Assert.All(m.diamondTxt, l => Assert.Equal("0", l.Text));
        Assert.All(m.bestDistanceTxt, l => Assert.Equal("BEST: 0M", l.Text));
        Assert.All(m.rewardedAdTxt, l => Assert.Equal("No ad available now!", l.Text));
        Assert.False(m.freeDiamondBut.Wired().Interactable);
        m.Play();
        f.Host.Step();
        Assert.Equal(GameManager.State.Playing, f.Game.state);
        Assert.True(Shown(m.UI));
        Assert.False(Shown(m.StartMenu));
        Assert.Equal("LEVEL 0", m.levelTxt.Wired().Text);
        f.Host.RunSeconds(3);
        Assert.Equal(f.Game.ballDistance + "M", m.runningDistance.Wired().Text);
        Assert.True(GlobalValue.isPlayed);
    }

    [Fact]
    public void The_continue_offer_comes_at_the_first_game_over_only_and_a_continue_counts_down_three_seconds()
    {
        using var f = new PlayingSceneFixture();
        // Pays for two continues at 500 each. The first leaves 500, the price once more, so the
        // missing offer at the second game over comes from the once-only rule and not from a lack
        // of diamonds.
        GlobalValue.StoreDiamond = 1000;
        var m = f.Menu;
        m.Play();
        f.Host.Step(30);
        f.Game.GameOverDelay(0f);
        f.RunUntil(GameManager.State.GameOver);
        f.Host.Step();
        Assert.True(Shown(m.AskUI));
        Assert.False(Shown(m.UI));
        var offer = m.AskUI.Wired().Required<AskingContinueUI>();
        offer.UseDiamond();
        Assert.Equal(500, GlobalValue.StoreDiamond);
        Assert.Equal(GameManager.State.Playing, f.Game.state);
        Assert.False(Shown(m.AskUI));
        Assert.True(Shown(m.timeRespawnTxt.Wired().SceneObject));
        Assert.Equal("3", m.timeRespawnTxt.Text);
        var body = f.Game.Ball.Wired().Required<Rigidbody>();
        Assert.True(body.IsKinematic);
        double continuedAt = GameTime.GameSeconds;
        f.Host.RunUntil(() => !body.IsKinematic, "the ball's body to be let go", 5);
        // Compared to two decimals: being let go one 1/60 s frame late would give 3.02 and fail.
        Assert.Equal(3.0, GameTime.GameSeconds - continuedAt, 2);
        Assert.False(Shown(m.timeRespawnTxt.SceneObject));

        f.Game.GameOverDelay(0f);
        f.RunUntil(GameManager.State.GameOver);
        f.Host.Step();
        Assert.False(Shown(m.AskUI));
        Assert.True(Shown(m.GameOverUI));
        Assert.Equal(f.Game.ballDistance + "M", m.GameOverDistanceTxt.Wired().Text);
    }

    [Fact]
    public void An_offer_that_cannot_be_taken_closes_in_the_frame_it_opens()
    {
        using var f = new PlayingSceneFixture();
        // One diamond below the price of 500, the closest amount that still cannot pay.
        GlobalValue.StoreDiamond = 499;
        f.Menu.Play();
        f.Host.Step(10);
        f.Game.GameOverDelay(0f);
        f.RunUntil(GameManager.State.GameOver);
        f.Host.Step();
        Assert.False(Shown(f.Menu.AskUI));
        Assert.True(Shown(f.Menu.GameOverUI));
        Assert.Equal(499, GlobalValue.StoreDiamond);
    }

    [Fact]
    public void The_back_key_quits_only_from_the_game_over_screen()
    {
        // Presses Escape in three states, on the start menu, in a run and after a game over, and
        // expects a quit only from the last.
        using var f = new PlayingSceneFixture();
        f.Host.ScriptedInput.Tap(Key.Escape);
        f.Host.Step(2);
        Assert.False(f.Host.Engine.QuitRequested);
        f.Menu.Play();
        f.Host.Step(2);
        f.Host.ScriptedInput.Tap(Key.Escape);
        f.Host.Step(2);
        Assert.False(f.Host.Engine.QuitRequested);
        f.Game.GameOverDelay(0f);
        f.RunUntil(GameManager.State.GameOver);
        f.Host.Step();
        f.Host.ScriptedInput.Tap(Key.Escape);
        f.Host.Step();
        Assert.True(f.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Replay_reloads_the_scene_and_starts_the_next_run_without_the_menu()
    {
        using var f = new PlayingSceneFixture();
        f.Menu.Play();
        f.Host.Step(10);
        f.Game.GameOverDelay(0f);
        f.RunUntil(GameManager.State.GameOver);
        // Held because f.Game looks up the current instance on each read and will give the new
        // manager after the reload. The wait needs both a different manager and the Playing state.
        var old = f.Game;
        f.Menu.Restart();
        f.Host.RunUntil(() => GameManager.Instance != old && GameManager.Instance.Wired().state == GameManager.State.Playing, "a new game manager in play", 5);
        Assert.False(f.Menu.StartMenu.Wired().ActiveInHierarchy);
        Assert.False(f.Game.isUseRespawn);
    }

    [Fact]
    public void Rating_from_the_menu_pays_300_once()
    {
        using var f = new PlayingSceneFixture();
        GlobalValue.StoreDiamond = 10;
        f.Menu.OpenRateURL();
        f.Host.Step();
        // 10 + 300 = 310. The rate button is then hidden, so the menu no longer offers the reward.
        Assert.Equal(310, GlobalValue.StoreDiamond);
        Assert.False(f.Menu.rateButton.Wired().ActiveInHierarchy);
        Assert.Empty(f.Host.HeadlessPlatform.OpenedUrls); // no store page is configured
    }
}
