/*
 * Plays game overs through the real screen and records what each one showed as a letter: V for a
 * video, B for the banner network's interstitial, a dash for neither. AdvertmentController keeps a
 * count of game overs and a flag for the network whose turn it is, and the tests check how shows,
 * rewarded videos, house ads and restarts change them. An ad must be dismissed before the next
 * game over where a test goes on after a show.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>When a game over earns an interstitial and which network shows it, through the real game-over screen.</summary>
public class PacingTests : IDisposable
{
    readonly AdRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// In the pattern the position of a letter comes from the threshold and the letter from the
    /// turn. With 3, game overs 3 and 6 show V and then B, and the last two only bring the count to
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, "-V-B-V-B")]
    [InlineData(1, true, true, "VBVBVBVB")]
    [InlineData(3, true, true, "--V--B--")]
    [InlineData(2, false, true, "-B-B-B-B")]
    [InlineData(2, true, false, "-V-V-V-V")]
    [InlineData(2, false, false, "--------")]
    public void Game_overs_show_interstitials_in_turn_from_the_networks_that_have_one(int every, bool videoReady, bool bannerReady, string expected)
    {
        rig.StartGame();
        rig.Pacing.counterShowAdGameOver = every;
        if (!videoReady) rig.Ads.Video.Readiness = AdReadiness.Never;
        if (!bannerReady) rig.Ads.Banner.Readiness = AdReadiness.Never;
        rig.Ads.Video.ForcedResult = ShowResult.Finished;
        string seen = "";
        for (int i = 0; i < 8; i++)
        {
            seen += rig.GameOverScreen();
            rig.DismissAds();
        }
        Assert.Equal(expected, seen);
        // Without video ads the video network stays first in line and is skipped each time; without banner ads, the reverse.
        if (!videoReady && bannerReady) Assert.True(rig.Pacing.isVideoAdUse);
        if (videoReady && !bannerReady) Assert.False(rig.Pacing.isVideoAdUse);
    }

    [Fact]
    public void A_game_over_with_nothing_ready_keeps_its_count_so_the_next_one_tries_again()
    {
        rig.StartGame();
        rig.Ads.SetReadiness(AdReadiness.Never);
        // The threshold is 2, so the second and third game overs both try and fail, and the count
        // runs on to 3. Only the banner network recovers below, which makes the next result B.
        Assert.Equal("---", rig.GameOverScreen() + rig.GameOverScreen() + rig.GameOverScreen());
        Assert.Equal(3, rig.Pacing.counter);
        rig.Ads.Banner.Readiness = AdReadiness.Loading; // the interstitial asked for at start fills now
        rig.Step();
        Assert.Equal("B", rig.GameOverScreen());
        Assert.Equal(0, rig.Pacing.counter);
    }

    [Fact]
    public void A_rewarded_video_after_the_first_game_over_restarts_the_count()
    {
        rig.StartGame();
        rig.Ads.Video.ForcedResult = ShowResult.Finished;
        Assert.Equal("-", rig.GameOverScreen());
        rig.Menu.WatchVideoAd();
        // The count falls to 0 as the video starts, before it is dismissed. The next game over
        // therefore counts as 1 and shows nothing, and the one after it reaches 2.
        Assert.Equal(0, rig.Pacing.counter);
        rig.DismissAds();
        Assert.Equal("-", rig.GameOverScreen());
        Assert.Equal("V", rig.GameOverScreen());
    }

    [Fact]
    public void The_continue_offers_video_restarts_the_count_too()
    {
        rig.StartGame();
        Assert.Equal("-", rig.GameOverScreen());
        var offer = SceneObject.FindObjectOfType<AskingContinueUI>(includeInactive: true).Wired();
        offer.ShowRewardedAd();
        Assert.Equal(0, rig.Pacing.counter);
    }

    [Fact]
    public void A_game_over_that_shows_the_house_ad_does_not_count()
    {
        rig.StartGame();
        rig.Ads.Video.ForcedResult = ShowResult.Finished;
        Assert.Equal("-", rig.GameOverScreen());
        // 601 s opens the house ad's 600 s gate. That game over gets the panel instead of a count,
        // so the count stays at 1 and the following game over is the second.
        rig.SkipRealTime(601);
        rig.Step();
        Assert.Equal("-", rig.GameOverScreen());
        var house = OwnerAds.Instance.Wired();
        Assert.True(house.adsContainer.Wired().ActiveSelf);
        Assert.Equal(1, rig.Pacing.counter);
        house.adsContainer.SetActive(false);
        Assert.Equal("V", rig.GameOverScreen());
    }

    [Fact]
    public void The_count_and_the_turn_survive_the_scene_reload_of_a_restart()
    {
        rig.StartGame();
        rig.Ads.Video.ForcedResult = ShowResult.Finished;
        var pacing = rig.Pacing;
        Assert.Equal("-", rig.GameOverScreen());
        Assert.Equal("V", rig.GameOverScreen());
        rig.DismissAds();
        Assert.Equal("-", rig.GameOverScreen());
        // The screens come back with the new scene (the same objects, kept), the game manager is made anew.
        var oldGame = GameManager.Instance;
        rig.Menu.Restart();
        rig.RunUntil(() => MenuManager.Instance != null && GameManager.Instance is { } game && game != oldGame, "the scene's new menu");
        rig.Step(2);
        Assert.Same(pacing, rig.Pacing);
        // One game over was counted before the restart, so this is the second, and the turn had
        // passed on after V. A lost count would give a dash here, and a lost turn would give V.
        Assert.Equal("B", rig.GameOverScreen());
    }
}
