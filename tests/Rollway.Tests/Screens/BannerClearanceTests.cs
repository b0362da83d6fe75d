/*
 * Walks the running game through its screens at three window sizes and collects widgets whose
 * rectangles reach into the banner strip. The test body opens a screen, calls the local function
 * Check to measure it, and mostly closes it again before the next. Overlaps go into one list
 * asserted at the end, so a single run names them together, while a missing banner fails at once.
 * The order matters: menu screens come before Play, the pause before GameOver, and the continue
 * offer before the game over screen.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Testing;
using Rollway.Tests.Ads;

namespace Rollway.Tests.Screens;

/// <summary>
/// Every screen the game shows, walked at a tall phone's, a tablet's and a wide window's shape with ads on: no button,
/// switch, slider or text entry may lie under the banner strip, where a click goes to the ad instead.
/// </summary>
public sealed class BannerClearanceTests : IDisposable
{
    readonly AdRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 768, 1024 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_interactive_widget_of_any_screen_lies_under_the_banner(int width, int height)
    {
        // The size is set before StartGame, so what the game lays out from its first frame on is
        // laid out for this window.
        rig.Host.HeadlessPlatform.ScreenWidth = width;
        rig.Host.HeadlessPlatform.ScreenHeight = height;
        rig.StartGame();
        var menu = rig.Menu;
        var overlay = SceneObject.FindObjectOfType<AdOverlay>(true).Wired();
        var banner = overlay.banner.Wired().Required<UiRect>();
        var faults = new List<string>();
        int screens = 0;

        void Check(string screen, bool bannerMustShow = true)
        {
            // Two frames let the newly opened screen react; LayoutAll then brings the rectangles
            // up to date before they are read.
            rig.Step(2);
            Canvas.LayoutAll();
            screens++;
            // Without this assertion a hidden banner would reach the early return below, and the
            // screen would pass without being measured.
            if (bannerMustShow) Assert.True(overlay.banner.ActiveInHierarchy, $"{screen}: the banner is on screen");
            if (!overlay.banner.ActiveInHierarchy) return;
            var strip = banner.ScreenRect;
            // Screen y grows downwards, so the strip's YMax is its lower edge; one pixel is
            // allowed for rounding.
            Assert.True(strip.Height > 0 && strip.YMax >= height - 1, $"{screen}: the banner lies along the bottom ({strip})");
            foreach (var s in SceneObject.FindObjectsOfType<Selectable>())
            {
                // Widgets in the overlay's own tree are left out, since they may lie on the strip
                // by design.
                if (!s.IsShown || IsUnder(s.SceneObject, overlay.SceneObject)) continue;
                var r = s.ScreenRect;
                // The rectangles must overlap on both axes to count. The top edge has half a pixel
                // of slack: with a strip starting at y 860, a button ending at 860.4 passes and
                // one ending at 861 is a fault if it also shares some x.
                if (r.YMax > strip.Y + 0.5f && r.Y < strip.YMax && r.XMax > strip.X && r.X < strip.XMax)
                    faults.Add($"{screen} at {width}x{height}: {Path(s.SceneObject)} {r} reaches into the banner from y {strip.Y}");
            }
        }

        // The name card opens over the start menu on the first launch.
        Check("name entry");
        // Storing a name and switching the card off by hand uncovers the start menu for the next
        // check.
        GlobalValue.PlayerName = "Tester";
        SceneObject.FindObjectOfType<AskingNameUI>().Wired().inputFieldObj.Wired().SetActive(false);
        Check("start menu");
        menu.OpenShop();
        Check("shop from the menu");
        menu.CloseShop();
        LeaderboardScreen.Open();
        Check("leaderboard");
        LeaderboardScreen.Close();
        menu.OpenSettings(true);
        Check("settings");
        menu.OpenSettings(false);
        menu.OpenSetController(true);
        Check("steering");
        menu.OpenSetController(false);
        menu.ShowAskWatchRewardedVideo();
        Check("free diamonds prompt");
        menu.HideAskWatchRewardedVideo();
        RateMeController.Instance.Wired().panel.Wired().SetActive(true);
        Check("rating prompt");
        RateMeController.Instance.Wired().panel.Wired().SetActive(false);
        var house = OwnerAds.Instance;
        if (house != null)
        {
            house.adsContainer.Wired().SetActive(true);
            Check("house ad");
            house.adsContainer.SetActive(false);
        }

        // In play the banner is hidden; the HUD's buttons must never share the screen with it.
        menu.Play();
        // A kinematic ball is not moved by forces or gravity, so it cannot fall and end the run
        // while the next screens are measured.
        rig.Game.Ball.Wired().Required<Rigidbody>().IsKinematic = true;
        Check("HUD", bannerMustShow: false);
        Assert.False(overlay.banner.ActiveInHierarchy, "the banner is hidden while the HUD is in play");
        // The pause shows the banner over the HUD.
        PauseUI.Instance.Wired().Pause();
        Check("pause");
        menu.OpenSettings(true);
        Check("settings from the pause");
        menu.OpenSettings(false);
        PauseUI.Instance.Wired().Resume();

        // Enough to pay for a continue; with too few diamonds and no video the offer would close
        // itself before Check could measure it.
        GlobalValue.StoreDiamond = 1000;
        rig.Game.GameOver();
        Check("continue offer");
        menu.ShowGameOverUI();
        rig.DismissAds();
        Check("game over");
        menu.OpenShop();
        Check("shop from the game over");
        menu.CloseShop();
        LeaderboardScreen.Open();
        Check("leaderboard from the game over");

        // The whole walk makes 16 checks, or 15 without a house ad. The HUD counts too, because
        // the counter rises before the early return.
        Assert.True(screens >= 13, $"{screens} screens walked");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        // The climb starts at the object itself, so the root counts as being under itself.
        for (var t = o.Transform; t != null; t = t.Parent) if (t.SceneObject == root) return true;
        return false;
    }

    static string Path(SceneObject o)
    {
        var names = new List<string>();
        // Inserting at the front turns the climb from child to root into a path that reads from
        // the root down.
        for (var t = o.Transform; t != null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }
}
