using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>The banner-and-interstitial network: the banner that follows the game state, the preloaded interstitial, the paced show.</summary>
public class BannerNetworkTests : IDisposable
{
    readonly AdRig rig = new(AdReadiness.Loading);

    public void Dispose() => rig.Dispose();

    bool BannerUp => rig.Ads.Banner.IsBannerOnScreen;

    [Fact]
    public void The_banner_appears_once_loaded_then_hides_while_playing_and_shows_when_paused_and_at_game_over()
    {
        rig.StartGame();
        rig.RunSeconds(1.1);
        Assert.True(BannerUp);
        var overlay = SceneObject.FindObjectOfType<AdOverlay>().Wired();
        Assert.True(overlay.banner.Wired().ActiveSelf);
        var gm = rig.Game;
        // Order matters, because each change starts from the state the one before it left. The
        // last two entries continue after a game over and end the run again, which proves that the
        // banner returns a second time.
        var steps = new (Action change, bool shown)[]
        {
            (gm.StartGame, false), (gm.Gamepause, true), (gm.UnPause, false), (gm.GameOver, true), (gm.Continue, false), (gm.GameOver, true),
        };
        foreach (var (change, shown) in steps)
        {
            change();
            rig.Step();
            Assert.Equal(shown, BannerUp);
            Assert.Equal(shown, overlay.banner.ActiveSelf);
        }
    }

    [Fact]
    public void A_banner_that_loads_during_a_run_shows_until_the_next_hide()
    {
        // Four seconds outlast the start-up, so the run begins with no banner loaded. The loading
        // itself then puts the banner up in mid-run, and UnPause is the next state change that
        // hides it.
        rig.Ads.Options.LoadSeconds = 4;
        rig.StartGame();
        rig.Game.StartGame(); // before the banner has loaded
        Assert.False(BannerUp);
        rig.RunSeconds(3);
        Assert.True(BannerUp);
        rig.Game.UnPause();
        Assert.False(BannerUp);
    }

    [Fact]
    public void A_closed_interstitial_is_replaced_by_a_new_one_after_the_loading_time()
    {
        rig.Controllers();
        Assert.False(rig.Admob.isInterstitialAdReady());
        rig.RunSeconds(1.05);
        Assert.True(rig.Admob.isInterstitialAdReady());
        rig.Admob.ForceShowNormalAd();
        Assert.True(rig.Ads.Banner.IsInterstitialShowing);
        Assert.False(rig.Admob.isInterstitialAdReady());
        rig.Admob.ForceShowNormalAd(); // nothing loaded: nothing more is shown
        Assert.Equal(1, rig.Ads.Banner.InterstitialsShown);
        Assert.Equal(1, Log.WarningCount); // "SHOWING ADMOB AD", once
        rig.Ads.Banner.CloseInterstitial();
        // 0.9 s after the close is still inside the loading time, and 0.9 + 0.2 = 1.1 s is past
        // it.
        rig.RunSeconds(0.9);
        Assert.False(rig.Admob.isInterstitialAdReady());
        rig.RunSeconds(0.2);
        Assert.True(rig.Admob.isInterstitialAdReady());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowInterstitial_passes_the_first_call_and_shows_or_loads_on_the_second(bool loaded)
    {
        // Each attempt to show logs one error, and the first call makes none. A loaded ad needs
        // one attempt; without one, the retry at the end adds a second.
        using var expected = LoggedErrors.Expect(loaded ? 1 : 2);
        rig.Controllers();
        if (!loaded) rig.Ads.Banner.Readiness = AdReadiness.Never;
        rig.RunSeconds(1.1);
        var admob = rig.Admob;
        Assert.True(admob.ShowInterstitial());
        Assert.Equal(0, rig.Ads.Banner.InterstitialsShown);
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(loaded, admob.ShowInterstitial());
        Assert.Equal(1, Log.ErrorCount); // "SHOW INTER AD"
        Assert.Equal(loaded ? 1 : 0, rig.Ads.Banner.InterstitialsShown);
        // A show sets the count back to 0. A failed attempt leaves it at 2, so the threshold stays
        // reached.
        Assert.Equal(loaded ? 0 : 2, admob.adcounter);
        if (loaded) return;
        // The count is kept, so the next call tries again, and finds the ad the failed call asked for.
        rig.Ads.Banner.Readiness = AdReadiness.Loading;
        rig.Step();
        Assert.True(admob.ShowInterstitial());
        Assert.Equal(1, rig.Ads.Banner.InterstitialsShown);
    }

    [Fact]
    public void The_last_banner_controller_to_wake_takes_the_slot_and_both_outlive_a_scene_load()
    {
        rig.Controllers();
        var first = rig.Admob;
        var second = new SceneObject("AdmobController 2").AddComponent<AdmobController>();
        rig.Step();
        // The slot moves to the newcomer, yet the first controller is not destroyed, as the check
        // after the scene load confirms.
        Assert.Same(second, rig.Admob);
        rig.Engine.Scenes.Register("Next", () => new SceneObject("floor"));
        rig.Engine.Scenes.Load("Next");
        rig.Step(2);
        Assert.False(first.IsDestroyed);
        Assert.Same(second, rig.Admob);
        // The first controller survives scene loads and is no longer reached through the slot, so
        // the test removes it by hand.
        SceneObject.Destroy(first.SceneObject);
    }
}
