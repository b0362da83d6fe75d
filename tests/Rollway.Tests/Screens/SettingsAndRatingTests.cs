/*
 * Covers the sound settings, the rating prompt and the store link that rating opens. The settings
 * tests move the panel's own widgets, then compare the volume in effect, held by SoundManager,
 * with the slider value kept in GlobalValue. The rating tests call RateMeController directly and
 * follow its reward into the diamond balance and its link into the platform's list of opened
 * addresses.
 */
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Sound;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so others in it cannot see the changed
/// variable.
/// </summary>
[Collection(ProcessWide.Name)] // one test sets the store link in the environment
public class SettingsAndRatingTests
{
    [Fact]
    public void First_launch_shows_the_default_volumes_and_switching_music_off_and_on_restores_the_slider_volume()
    {
        using var rig = new PlayingRig();
        rig.Menu.OpenSettings(true);
        rig.Step();
        var settings = rig.Menu.Settings.Wired().Required<SettingsUI>();
        Assert.Equal((0.9f, 0.8f), (settings.musicSlider.Wired().Value, settings.soundSlider.Wired().Value));
        Assert.True(settings.musicToggle.Wired().IsOn && settings.soundToggle.Wired().IsOn);
        Assert.Equal(0.9f, SoundManager.MusicVolume);

        settings.musicSlider.Value = 0.4f;
        rig.Step();
        settings.musicToggle.IsOn = false;
        rig.Step();
        // Switching off silences the output only: 0.4 stays in musicVol, which is what switching
        // on again brings back.
        Assert.Equal(0f, SoundManager.MusicVolume);
        Assert.False(settings.musicSlider.Interactable);
        Assert.Equal(0.4f, GlobalValue.musicVol);
        settings.musicToggle.IsOn = true;
        rig.Step();
        Assert.Equal(0.4f, SoundManager.MusicVolume);
        Assert.True(settings.musicSlider.Interactable);
        Assert.Equal(0.8f, SoundManager.SoundVolume);
    }

    [Fact]
    public void A_restart_keeps_the_settings()
    {
        using var rig = new PlayingRig();
        var settings = rig.Menu.Settings.Wired().Required<SettingsUI>();
        rig.Menu.OpenSettings(true);
        settings.soundToggle.Wired().IsOn = false;
        settings.soundSlider.Wired().Value = 0.3f;
        rig.Step();
        // Kept so that the wait ends on a new GameManager and not on the one being replaced.
        var first = GameManager.Instance;
        rig.Menu.Restart();
        rig.Host.RunUntil(() => GameManager.Instance is { state: GameManager.State.Playing } game && game != first, "the reloaded scene in play", 5);
        rig.Step(2);
        // The panel comes back as it was built (a kept tree, or a new one): what it shows is the session's again.
        var again = rig.Menu.Settings.Required<SettingsUI>();
        Assert.False(again.soundToggle.Wired().IsOn);
        Assert.Equal(0.3f, again.soundSlider.Wired().Value);
        // The slider still shows 0.3, but the switch is off, so the volume in effect is 0.
        Assert.Equal(0f, SoundManager.SoundVolume);
    }

    [Fact]
    public void Once_rated_the_prompt_never_shows_again()
    {
        using var rig = new PlayingRig();
        var rate = RateMeController.Instance.Wired();
        // Negative delays make the prompt due at once. They also ensure that, later in the test,
        // waiting time cannot be what keeps it away.
        rate.delayShowUp = new List<float> { -1f, -1f, -1f };
        rig.Play();
        rig.GameOver(); // 100 diamonds: the offer passes itself over to the game-over screen, which asks for a rating
        Assert.True(rig.Shown(rate.panel));
        int before = GlobalValue.StoreDiamond;
        rate.Rate();
        Assert.Equal(before + rate.rewarded, GlobalValue.StoreDiamond);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(rig.Shown(rate.panel));

        // Each further game-over screen is a new chance for the prompt; neither the panel nor a
        // second reward may come.
        for (int i = 0; i < 3; i++)
        {
            rig.Menu.ShowGameOverUI();
            rig.Step();
            Assert.False(rig.Shown(rate.panel));
            Assert.Equal(1f, GameTime.TimeScale);
        }
        Assert.Equal(before + rate.rewarded, GlobalValue.StoreDiamond);
        Assert.False(GlobalValue.isRated); // the menu's own rate button is a separate offer
    }

    /// <summary>
    /// The null case removes the variable. The market and javascript cases show that another scheme
    /// yields an empty link, while the https address passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("market://details?id=rollway", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("https://example.org/rollway", "https://example.org/rollway")]
    public void The_store_link_is_an_HTTP_address_or_nothing(string? setting, string link)
    {
        // This is null when the variable was not set, and writing null back removes it again.
        string? old = Environment.GetEnvironmentVariable("ROLLWAY_STORE_URL");
        try
        {
            Environment.SetEnvironmentVariable("ROLLWAY_STORE_URL", setting);
            // StoreLink has to follow the variable at each read, because the cases may share one
            // process.
            Assert.Equal(link, RatePrompt.StoreLink);
            using var rig = new PlayingRig();
            RateMeController.Instance.Wired().Rate();
            // Rating with an empty link must open nothing at all, not an empty address.
            Assert.Equal(link == "" ? Array.Empty<string>() : new[] { link }, rig.Host.HeadlessPlatform.OpenedUrls);
        }
        finally { Environment.SetEnvironmentVariable("ROLLWAY_STORE_URL", old); }
    }
}
