using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>The desktop stand-in networks and their screen: loading time, readiness, videos' ends, close delays, clicks.</summary>
public class StandInTests : IDisposable
{
    readonly AdRig rig = new(AdReadiness.Loading);

    public void Dispose() => rig.Dispose();

    StandInAds Ads => rig.Ads;

    [Fact]
    public void A_request_fills_after_the_loading_time_and_readiness_answers_at_once()
    {
        rig.Controllers();
        var video = Ads.Video;
        Assert.False(video.IsReady(RewardedVideoAds.RewardedPlacement));
        // The loading time is one second: 0.95 s is too early, and 0.95 + 0.1 = 1.05 s is enough.
        rig.RunSeconds(0.95);
        Assert.False(video.IsReady(RewardedVideoAds.RewardedPlacement));
        rig.RunSeconds(0.1);
        Assert.True(video.IsReady(RewardedVideoAds.RewardedPlacement));
        Assert.True(video.IsReady());
        Assert.False(video.IsReady("someOtherPlacement"));
        // Readiness is read at each question, so Never hides even the ads that had already loaded.
        Ads.SetReadiness(AdReadiness.Never);
        Assert.False(video.IsReady());
        Assert.False(rig.Admob.isInterstitialAdReady());
    }

    [Fact]
    public void The_banner_loaded_event_comes_at_a_tick_never_inside_the_request()
    {
        var network = new StandInBannerNetwork(new StandInAdOptions()) { Readiness = AdReadiness.Instant };
        var view = network.CreateBanner("unit", BannerSize.FullWidth, BannerPosition.Bottom);
        int loaded = 0;
        view.Loaded += () => loaded++;
        view.LoadAd(AdRequest.Default());
        // LoadAd only records the request, even with instant readiness, so a caller may finish its
        // own set-up before the handler runs. The first Tick raises the event and the second must
        // not repeat it.
        Assert.Equal(0, loaded);
        network.Tick();
        network.Tick();
        Assert.Equal(1, loaded);
        view.Hide();
        Assert.False(network.IsBannerOnScreen);
        view.Show();
        view.Show();
        Assert.True(network.IsBannerOnScreen);
    }

    [Fact]
    public void A_video_ends_finished_after_its_length_and_the_next_one_loads_by_itself()
    {
        rig.Controllers();
        rig.RunSeconds(1.1);
        var results = new List<ShowResult>();
        Ads.Video.Show(RewardedVideoAds.RewardedPlacement, results.Add);
        Assert.False(Ads.Video.IsReady(RewardedVideoAds.InterstitialPlacement)); // one video at a time
        rig.RunSeconds(2.5);
        // 2.5 s of a five-second video is half its length; 2.5 + 2.6 = 5.1 s takes it past the
        // end.
        Assert.Equal(0.5f, Ads.Video.Progress, 0.02f);
        rig.RunSeconds(2.6);
        Assert.Equal(new[] { ShowResult.Finished }, results);
        // The show used up the loaded ad, and only about 0.1 s has passed since the video ended,
        // so its replacement is still loading.
        Assert.False(Ads.Video.IsReady(RewardedVideoAds.RewardedPlacement));
        rig.RunSeconds(1.1);
        Assert.True(Ads.Video.IsReady(RewardedVideoAds.RewardedPlacement));
    }

    [Fact]
    public void A_rewarded_video_may_be_skipped_at_once_another_only_after_a_delay_and_a_show_with_nothing_ready_fails()
    {
        rig.Controllers();
        var results = new List<ShowResult>();
        Ads.Video.Show(RewardedVideoAds.RewardedPlacement, results.Add);
        // The failure reaches the callback within one step. Skip further down delivers its result
        // at once, with no step between.
        rig.Step();
        Assert.Equal(new[] { ShowResult.Failed }, results);
        rig.RunSeconds(1.1);
        Ads.Video.Show(RewardedVideoAds.RewardedPlacement, results.Add);
        Assert.True(Ads.Video.Skip());
        Assert.Equal(ShowResult.Skipped, results[^1]);
        Ads.Video.Show(RewardedVideoAds.InterstitialPlacement, results.Add);
        Assert.False(Ads.Video.Skip());
        rig.RunSeconds(2.05);
        Assert.True(Ads.Video.Skip());
        // Failed, Skipped and Skipped: each show reports exactly one result.
        Assert.Equal(3, results.Count);
    }

    [Fact]
    public void The_interstitials_close_button_appears_after_the_delay_and_a_click_on_it_closes_the_ad()
    {
        rig.Controllers();
        rig.RunSeconds(1.1);
        rig.Admob.ForceShowNormalAd();
        rig.Step();
        var overlay = SceneObject.FindObjectOfType<AdOverlay>().Wired();
        Assert.True(overlay.interstitial.Wired().ActiveSelf);
        Assert.False(overlay.interstitialClose.Wired().ActiveSelf);
        Assert.Equal("2", overlay.interstitialCountdown.Wired().Text);
        // The close delay is two seconds, as the countdown's 2 says, so 2.05 s brings the button
        // out.
        rig.RunSeconds(2.05);
        Assert.True(overlay.interstitialClose.ActiveSelf);
        var button = overlay.interstitialClose.Required<Button>();
        // The layout must be computed before ScreenRect is read, or the click could miss the
        // button.
        Canvas.LayoutAll();
        var r = button.ScreenRect;
        rig.Host.ScriptedInput.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // A scripted click needs several frames to be pressed, released and acted upon.
        rig.Step(3);
        Assert.False(Ads.Banner.IsInterstitialShowing);
        Assert.False(overlay.interstitial.ActiveSelf);
    }

    [Fact]
    public void A_full_window_ad_keeps_the_pointer_from_the_game_screens_below()
    {
        rig.StartGame();
        rig.RunSeconds(1.1);
        var play = SceneObject.Find("Play").Wired().Required<Button>();
        Canvas.LayoutAll();
        var r = play.ScreenRect;
        // The point is taken from the Play button before the ad opens. If the ad let the click
        // through, the button would start a run and the state would leave Menu.
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        rig.Admob.ForceShowNormalAd();
        rig.Step();
        Assert.True(Canvas.IsPointOverUi(centre));
        rig.Host.ScriptedInput.Click(centre);
        rig.Step(3);
        Assert.Equal(GameManager.State.Menu, rig.Game.state);
    }

    [Fact]
    public void An_auto_close_time_closes_interstitials_by_themselves_for_unattended_runs()
    {
        Ads.Options.AutoCloseSeconds = 3;
        rig.Controllers();
        rig.RunSeconds(1.1);
        rig.Admob.ForceShowNormalAd();
        // 2.9 s is just inside the three-second limit and 3.1 s is past it. The last wait shows
        // that closing by time also brings a new ad.
        rig.RunSeconds(2.9);
        Assert.True(Ads.Banner.IsInterstitialShowing);
        rig.RunSeconds(0.2);
        Assert.False(Ads.Banner.IsInterstitialShowing);
        rig.RunSeconds(1.1);
        Assert.True(rig.Admob.isInterstitialAdReady());
    }
}
