using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>With ads off no ad component is in either scene, and every screen takes its "no ad" path.</summary>
public class AdsOffTests : IDisposable
{
    readonly AdRig rig = new(adsOn: false);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void No_ad_component_is_made_and_the_networks_have_nothing()
    {
        rig.StartGame();
        Assert.Empty(SceneObject.FindObjectsOfType<AdvertmentController>(true));
        Assert.Empty(SceneObject.FindObjectsOfType<AdmobController>(true));
        Assert.Empty(SceneObject.FindObjectsOfType<RewardedVideoAds>(true));
        Assert.Empty(SceneObject.FindObjectsOfType<OwnerAds>(true));
        Assert.Empty(SceneObject.FindObjectsOfType<PartnerInterstitial>(true));
        Assert.Empty(SceneObject.FindObjectsOfType<BackButtonAd>(true));
        Assert.Empty(SceneObject.FindObjectsOfType<AdOverlay>(true));
        Assert.Same(NoVideoAds.Instance, AdNetworks.Video);
        Assert.Same(NoBannerAds.Instance, AdNetworks.Banner);
        Assert.Same(NoPartnerAds.Instance, AdNetworks.Partner);
    }

    [Fact]
    public void A_run_without_ads_offers_no_video_and_reaches_the_game_over_screen_with_nothing_logged_as_an_error()
    {
        rig.StartGame();
        var free = SceneObject.Find("FreeDiamonds").Wired().Required<Button>();
        Assert.False(free.Interactable);
        Assert.Equal("No ad available now!", free.SceneObject.GetComponentInChildren<Label>().Wired().Text);

        // Back on the start menu is the partner's ad's key: without it, nothing happens.
        rig.Host.ScriptedInput.Tap(Key.Escape);
        rig.Step(2);
        Assert.False(rig.Engine.QuitRequested);

        rig.Menu.WatchVideoAd();
        rig.Menu.ShowAskWatchRewardedVideo();
        Assert.False(rig.Menu.AskWatchRewardedVideo.Wired().ActiveSelf);

        rig.Game.StartGame();
        rig.Step();
        rig.Game.GameOver();
        rig.Step(2);
        // 100 diamonds cannot pay for a continue and no video is ready: the offer passes at once.
        Assert.True(rig.Menu.GameOverUI.Wired().ActiveSelf);
        Assert.False(rig.Menu.AskUI.Wired().ActiveSelf);
        rig.Menu.ShowGameOverUI();
        Assert.Equal(0, Log.ErrorCount);
    }
}
