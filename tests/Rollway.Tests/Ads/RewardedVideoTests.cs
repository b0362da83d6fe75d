/*
 * Starts rewarded videos from the controller, the free-diamonds button, the refused-purchase
 * prompt and the continue offer, and compares GlobalValue.StoreDiamond before and after. The
 * default rig has ads ready at once. A test either sets ForcedResult, which ends the video at the
 * next step, or lets its five seconds run. The balance is static, so the tests check the
 * difference and not the total.
 */
using Rollway.Engine;
using Rollway.Sound;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>Rewarded videos and their rewards, from the controller and from the three screens that offer them.</summary>
public class RewardedVideoTests : IDisposable
{
    readonly AdRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The setup's reward of 200 wins over the controller's own 50. Skipped and Failed both pay
    /// nothing, but only Failed logs an error, which LoggedErrors.Expect has to announce
    /// beforehand.
    /// </summary>
    [Theory]
    [InlineData(true, ShowResult.Finished, 200, 0)]
    [InlineData(false, ShowResult.Finished, 50, 0)]
    [InlineData(true, ShowResult.Skipped, 0, 0)]
    [InlineData(true, ShowResult.Failed, 0, 1)]
    public void A_finished_video_pays_the_setup_reward_or_the_controllers_own(bool withSetup, ShowResult result, int paid, int errors)
    {
        using var expected = LoggedErrors.Expect(errors);
        rig.Controllers(withSetup);
        rig.Ads.Video.ForcedResult = result;
        int before = GlobalValue.StoreDiamond;
        Assert.True(rig.Video.isRewardedAdReady());
        rig.Video.ShowRewardedAd();
        Assert.Equal(RewardedVideoAds.RewardedPlacement, rig.Ads.Video.ShowingPlacement);
        rig.Step();
        Assert.False(rig.Ads.Video.IsShowing);
        Assert.Equal(before + paid, GlobalValue.StoreDiamond);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void A_video_skipped_on_screen_pays_nothing_and_one_watched_to_the_end_pays_when_it_ends()
    {
        rig.Controllers();
        int before = GlobalValue.StoreDiamond;
        var overlay = SceneObject.FindObjectOfType<AdOverlay>().Wired();
        rig.Video.ShowRewardVideo();
        rig.Step();
        Assert.True(overlay.video.Wired().ActiveSelf);
        // Skipping goes through the overlay's own button, so the test also covers the link from
        // screen to network.
        Assert.True(overlay.videoSkip.Wired().Required<Button>().Click());
        rig.Step();
        Assert.False(overlay.video.ActiveSelf);
        Assert.Equal(before, GlobalValue.StoreDiamond);

        rig.Video.ShowRewardVideo();
        // 4.9 s stops just short of the five-second video and the further 0.2 s passes its end, so
        // the reward belongs to the ending and not to the start.
        rig.RunSeconds(4.9);
        Assert.Equal(before, GlobalValue.StoreDiamond);
        rig.RunSeconds(0.2);
        Assert.Equal(before + 200, GlobalValue.StoreDiamond);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void The_paced_show_counts_to_the_setup_threshold_or_its_own(bool withSetup, int showsOnCall)
    {
        rig.Controllers(withSetup);
        // The controller's own threshold is 2 in both cases. With a setup the second call still
        // shows nothing, which proves that the setup's 3 takes precedence.
        rig.Video.b4showFullAds = 2;
        for (int call = 1; call <= showsOnCall; call++)
        {
            rig.Video.ShowNormalAd();
            Assert.Equal(call == showsOnCall ? 1 : 0, rig.Ads.Video.ShowCount(RewardedVideoAds.InterstitialPlacement));
        }
        // The show resets the count, so the next one needs the full number of calls again.
        Assert.Equal(0, rig.Video.counter);
    }

    [Fact]
    public void An_unsupported_video_network_is_never_started_and_never_ready()
    {
        // Support is switched off before the controllers exist, because the video controller
        // starts the network when it first runs. Three seconds is well past the loading time, so a
        // late start would show up too.
        rig.Ads.Video.IsSupported = false;
        rig.Controllers();
        rig.RunSeconds(3);
        Assert.False(rig.Ads.Video.IsInitialized);
        Assert.False(rig.Video.isRewardedAdReady());
        rig.Video.ForceShowNormalAd();
        Assert.False(rig.Ads.Video.IsShowing);
    }

    [Fact]
    public void The_free_diamonds_button_pays_the_setup_reward_when_a_video_is_ready()
    {
        rig.Ads.Video.Readiness = AdReadiness.Never;
        rig.StartGame();
        var free = SceneObject.Find("FreeDiamonds").Wired().Required<Button>();
        var label = free.SceneObject.GetComponentInChildren<Label>().Wired();
        Assert.False(free.Interactable);
        Assert.Equal("No ad available now!", label.Text);
        rig.Ads.Video.Readiness = AdReadiness.Loading;
        // Nothing reopens the menu here: the button and its label pick up the change of readiness
        // while they are on screen.
        rig.Step(2);
        Assert.True(free.Interactable);
        Assert.Equal("FREE 200", label.Text);
        int before = GlobalValue.StoreDiamond;
        rig.Ads.Video.ForcedResult = ShowResult.Finished;
        Assert.True(free.Click());
        rig.Step();
        Assert.Equal(before + 200, GlobalValue.StoreDiamond);
    }

    [Fact]
    public void A_refused_purchase_offers_a_video_only_when_one_is_ready_and_it_pays_the_reward()
    {
        rig.StartGame();
        var prompt = rig.Menu.AskWatchRewardedVideo.Wired();
        rig.Ads.Video.Readiness = AdReadiness.Never;
        // With no video ready the request is dropped without a prompt, so the player is not
        // offered a reward that cannot be earned.
        rig.Menu.ShowAskWatchRewardedVideo();
        Assert.False(prompt.ActiveSelf);
        rig.Ads.Video.Readiness = AdReadiness.Instant;
        rig.Menu.ShowAskWatchRewardedVideo();
        Assert.True(prompt.ActiveSelf);
        rig.Step();
        int before = GlobalValue.StoreDiamond;
        rig.Ads.Video.ForcedResult = ShowResult.Finished;
        // Earlier sounds are cleared so that the record below holds only what the press on Watch
        // causes.
        rig.Host.SilentAudio.Clear();
        Assert.True(SceneObject.Find("Watch").Wired().Required<Button>().Click());
        Assert.False(prompt.ActiveSelf);
        // One press, one click.
        Assert.Single(rig.Host.SilentAudio.Record, p => p.Clip == SoundManager.Instance.Wired().soundClick.Wired().Name);
        rig.Step();
        Assert.Equal(before + 200, GlobalValue.StoreDiamond);
    }

    [Fact]
    public void The_continue_offer_waits_for_its_video_which_continues_the_run_and_pays_its_bonus()
    {
        rig.StartGame();
        rig.Game.StartGame();
        rig.Step();
        // The ball stays where it is, so that no diamond it rolls over mixes with the bonus.
        var body = rig.Game.Ball.Wired().Required<Rigidbody>();
        // A kinematic body is not moved by forces, and clearing the velocity removes the motion it
        // already had.
        body.IsKinematic = true;
        body.Velocity = System.Numerics.Vector3.Zero;
        rig.Game.GameOver();
        rig.Step();
        Assert.True(rig.Menu.AskUI.Wired().ActiveSelf);
        int before = GlobalValue.StoreDiamond;
        var offer = rig.Menu.AskUI.Required<AskingContinueUI>();
        // The offer's remaining time is noted before the video starts and compared after 3.5 s;
        // equality shows that the countdown is frozen and not merely slowed.
        float left = offer.counting;
        Assert.True(SceneObject.Find("WatchVideo").Wired().Required<Button>().Click());
        Assert.Equal(0, rig.Pacing.counter);
        rig.RunSeconds(3.5); // longer than the 3 s offer: its time stands still under the 5 s video
        Assert.True(rig.Menu.AskUI.ActiveSelf);
        Assert.False(rig.Menu.GameOverUI.Wired().ActiveSelf);
        Assert.Equal(left, offer.counting);
        Assert.Equal(GameManager.State.GameOver, rig.Game.state);
        // ShowCount without a placement leaves out the rewarded video that is on screen, so the
        // sum covers only interstitials.
        Assert.Equal(0, rig.Ads.Banner.InterstitialsShown + rig.Ads.Video.ShowCount()); // the count had just started over
        // 3.5 + 1.6 = 5.1 s, just past the video's end. Only then does the run continue and the
        // bonus arrive, 100 here against the 200 that the other screens pay.
        rig.RunSeconds(1.6);
        Assert.Equal(GameManager.State.Playing, rig.Game.state);
        Assert.False(rig.Menu.GameOverUI.ActiveSelf);
        Assert.Equal(before + 100, GlobalValue.StoreDiamond);
    }
}
