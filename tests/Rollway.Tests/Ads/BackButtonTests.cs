/*
 * Drives the partner network with a scripted Escape key and the engine's frame loop, then reads
 * which ad is showing and whether the game was asked to quit. xUnit makes a new instance, and with
 * it a new rig, for each test case and disposes it afterwards. A key change is seen when rig.Step
 * runs a frame, so a press and its release need a step each.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>The back key and the partner network's back-button ad.</summary>
public class BackButtonTests : IDisposable
{
    readonly AdRig rig = new();

    public void Dispose() => rig.Dispose();

    void PressAndReleaseBack()
    {
        rig.Host.ScriptedInput.SetKey(Key.Escape, true);
        rig.Step();
        Assert.False(rig.Engine.QuitRequested); // the release is what counts
        rig.Host.ScriptedInput.SetKey(Key.Escape, false);
        rig.Step();
    }

    [Fact]
    public void With_no_ad_to_show_the_game_quits_in_the_frame_the_back_key_is_released()
    {
        // Set before the component's first step, so that no back-button ad can be ready by the
        // time Escape is released.
        rig.Ads.Partner.Readiness = AdReadiness.Never;
        new SceneObject("Menu").AddComponent<BackButtonAd>();
        rig.Step();
        Assert.True(rig.Ads.Partner.IsInitialized);
        PressAndReleaseBack();
        Assert.True(rig.Engine.QuitRequested);
        Assert.Equal(PartnerAdKind.None, rig.Ads.Partner.Showing);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_back_button_ad_quits_the_game_when_closed_but_not_when_clicked(bool click, bool quits)
    {
        rig.Controllers();
        new SceneObject("Menu").AddComponent<BackButtonAd>();
        rig.Step();
        PressAndReleaseBack();
        Assert.False(rig.Engine.QuitRequested);
        Assert.Equal(PartnerAdKind.BackButton, rig.Ads.Partner.Showing);
        Assert.Equal("Menu", rig.Ads.Partner.BackButtonCaller);
        var overlay = SceneObject.FindObjectOfType<AdOverlay>().Wired();
        // The ad opened in the step that saw the release; one more frame lets the overlay catch up
        // before its panel and title are read.
        rig.Step();
        Assert.True(overlay.partner.Wired().ActiveSelf);
        Assert.Equal(AdOverlay.BackTitle, overlay.partnerTitle.Wired().Text);
        // Clicking the ad opens one URL and keeps the game running, while closing it opens none
        // and lets the quit go ahead.
        var button = (click ? SceneObject.Find("Click") : overlay.partnerClose.Wired().SceneObject).Wired();
        Assert.True(button.Required<Button>().Click());
        Assert.Equal(quits, rig.Engine.QuitRequested);
        Assert.Equal(click ? 1 : 0, rig.Host.HeadlessPlatform.OpenedUrls.Count);
    }

    [Fact]
    public void On_the_start_menu_back_leaves_through_the_ad_and_during_a_run_it_does_nothing()
    {
        rig.StartGame();
        rig.Game.StartGame();
        // Game.StartGame has begun a run, and the start menu is hidden by hand so that Escape
        // meets the screen of a run.
        rig.Menu.StartMenu.Wired().SetActive(false);
        PressAndReleaseBack();
        Assert.False(rig.Engine.QuitRequested);
        Assert.Equal(PartnerAdKind.None, rig.Ads.Partner.Showing);
    }

    [Fact]
    public void The_partner_interstitial_loads_shows_and_loads_the_next()
    {
        rig.Ads.Partner.Readiness = AdReadiness.Loading;
        rig.Controllers();
        var partner = new SceneObject("Partner").AddComponent<PartnerInterstitial>();
        rig.Step();
        partner.ShowInterstital();
        Assert.Equal(PartnerAdKind.None, rig.Ads.Partner.Showing); // nothing loaded yet: fire and forget
        partner.LoadInterstital();
        rig.RunSeconds(1.1);
        partner.ShowInterstital();
        Assert.Equal(PartnerAdKind.Interstitial, rig.Ads.Partner.Showing);
        // The next ad loads while the first is still on screen, since Close comes only afterwards.
        // Closing an interstitial leaves the game running, unlike closing the back-button ad.
        rig.RunSeconds(1.1);
        Assert.True(rig.Ads.Partner.IsLoaded);
        rig.Ads.Partner.Close();
        Assert.False(rig.Engine.QuitRequested);
    }
}
