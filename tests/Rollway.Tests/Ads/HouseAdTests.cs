/*
 * Moves the rig's real-time clock by hand and asks the house-ad panel whether it may show, then
 * follows its link button to the platform's list of opened URLs. The constructor builds the panel
 * and runs one step, so each test begins with a started, hidden panel.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>The house-ad panel: its gate on the real-time clock and its link.</summary>
public class HouseAdTests : IDisposable
{
    readonly AdRig rig = new();
    readonly OwnerAds house;

    public HouseAdTests()
    {
        house = AdScreens.BuildHousePanel("https://example.org/rollway");
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_gate_opens_after_600_seconds_of_real_time_and_again_600_seconds_after_each_house_ad()
    {
        // One second either side of the limit: 599 s is refused and 601 s is allowed.
        var checks = new (double at, bool allowed)[] { (599, false), (601, true) };
        foreach (var (at, allowed) in checks)
        {
            rig.SetRealTime(at);
            rig.Step();
            Assert.Equal(allowed, house.isAllowedShowAd());
        }
        house.ShowOwnerAds();
        Assert.Equal(601f, GlobalValue.lastTimeShowOwnerAds, 0.01f);
        // The wait now counts from the show at 601 s: 1200 is 599 s later and refused, 1202 is 601
        // s later and allowed.
        foreach (var (at, allowed) in new (double, bool)[] { (601.1, false), (1200, false), (1202, true) })
        {
            rig.SetRealTime(at);
            rig.Step();
            Assert.Equal(allowed, house.isAllowedShowAd());
        }
    }

    [Fact]
    public void The_gate_runs_on_real_time_not_game_time()
    {
        GameTime.TimeScale = 0f;
        try
        {
            rig.SetRealTime(601);
            rig.Step();
            Assert.True(GameTime.Time < 1f);
            Assert.True(house.isAllowedShowAd());
        }
        finally { GameTime.TimeScale = 1f; }
    }

    [Fact]
    public void The_panel_is_hidden_at_start_shown_by_a_house_ad_and_its_link_opens_through_the_platform()
    {
        Assert.False(house.adsContainer.Wired().ActiveSelf);
        house.ShowOwnerAds();
        rig.Step();
        Assert.True(house.adsContainer.ActiveSelf);
        Assert.True(SceneObject.Find("Visit").Wired().Required<Button>().Click());
        Assert.Equal(new[] { "https://example.org/rollway" }, rig.Host.HeadlessPlatform.OpenedUrls);
        Assert.False(house.SceneObject.ActiveSelf);

        // A file link is not passed on: the list keeps its single earlier entry, and the panel
        // still closes.
        house.openLink = "file:///etc/passwd";
        house.ShowOwnerAds();
        house.OpenLink();
        Assert.Single(rig.Host.HeadlessPlatform.OpenedUrls);
        Assert.False(house.adsContainer.ActiveSelf);
    }
}
