using System.Numerics;
using Rollway.Cli;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.EndToEnd.Tests;

/// <summary>
/// The game's ads drawn in a real window over the real game: the banner on the game-over screen, an interstitial,
/// a rewarded video half way and the house-ad panel. Set ROLLWAY_AD_SHOTS to a folder to keep the frames as PNGs.
/// </summary>
[Collection("window")]
public class AdScreenshotTests
{
    readonly WindowHost host;
    readonly string folder;
    readonly bool keep;

    public AdScreenshotTests(WindowFixture window)
    {
        host = window.Fresh();
        string? shots = Environment.GetEnvironmentVariable("ROLLWAY_AD_SHOTS");
        keep = !string.IsNullOrWhiteSpace(shots);
        folder = string.IsNullOrWhiteSpace(shots) ? Path.Combine(Path.GetTempPath(), "rollway-ad-shots-" + Environment.ProcessId) : Path.GetFullPath(shots);
    }

    [DisplayFact]
    public void The_ads_draw_over_the_game_in_the_window()
    {
        GlobalValue.PlayerName = "Tester";
        Directory.CreateDirectory(folder);
        AdSetup.Configure(new AdSettings { LoadSeconds = 0.2, HouseAdLink = "https://example.org/rollway" });
        var ads = AdSetup.StandIns.Wired();
        try
        {
            GameApp.RegisterScenes(host.Engine, LaunchOptions.Parse(Array.Empty<string>()));
            host.Engine.Scenes.Load(GameApp.SplashScene);
            RunUntil(() => MenuManager.Instance != null && host.Engine.Scenes.Active.Name == GameApp.PlayingScene, "the gameplay scene", 30);
            RunFrames(5);
            RunUntil(() => ads.Banner.IsBannerOnScreen && RewardedVideoAds.Instance.Wired().isRewardedAdReady(), "the stand-in ads loaded", 5);

            // A run that ends at once; the continue offer is passed over, and the first game over shows no interstitial.
            var gm = GameManager.Instance.Wired();
            var menu = MenuManager.Instance.Wired();
            menu.Play();
            var body = gm.Ball.Wired().Required<Rigidbody>();
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            gm.GameOver();
            RunFrames(2);
            Assert.True(menu.AskUI.Wired().ActiveSelf || menu.GameOverUI.Wired().ActiveSelf, $"state {gm.state}, no offer and no game-over screen");
            if (menu.AskUI.ActiveSelf) menu.AskUI.Required<AskingContinueUI>().Skip();
            RunFrames(20);
            var banner = Capture("ads-banner-gameover");
            Assert.True(MenuManager.Instance.Wired().GameOverUI.Wired().ActiveSelf);
            // The strip's dark blue fills the bottom rows of the window, with the yellow badge at its left.
            int h = banner.Height;
            Assert.True(banner.Count(0, h - 30, banner.Width, h - 5, c => c.R < 40 && c.G < 50 && c.B > 45 && c.B < 90) > banner.Width * 10, "no banner strip");
            Assert.True(banner.Count(banner.Width - 60, h - 44, banner.Width, h - 30, Yellow) > 30, "no test badge on the banner");

            AdmobController.Instance.Wired().ForceShowNormalAd();
            RunUntil(() => ads.Banner.CanCloseInterstitial, "the interstitial's close button", 5);
            RunFrames(3);
            var inter = Capture("ads-interstitial");
            Assert.True(inter.Count(0, 0, inter.Width, inter.Height, c => c.R == 0x14 && c.G == 0x18 && c.B == 0x33) > inter.Width * inter.Height / 4, "no full-window interstitial");
            ads.Banner.CloseInterstitial();

            RewardedVideoAds.Instance.Wired().ShowRewardedAd();
            RunUntil(() => ads.Video.Progress >= 0.5f, "the video half played", 10);
            var video = Capture("ads-rewarded-half");
            // The progress bar is filled with the accent yellow about half way across.
            int barY = video.Height - (int)(94 * video.Height / 960f);
            int filled = video.Count(0, barY - 3, video.Width, barY + 3, Yellow) / 6;
            Assert.InRange(filled, video.Width * 0.3, video.Width * 0.6);
            int diamonds = GlobalValue.StoreDiamond;
            RunUntil(() => !ads.Video.IsShowing, "the video to end", 10);
            RunFrames(1);
            Assert.Equal(diamonds + 200, GlobalValue.StoreDiamond);

            OwnerAds.Instance.Wired().ShowOwnerAds();
            RunFrames(3);
            var house = Capture("ads-house");
            // The card's purple ribbon.
            Assert.True(house.Count(0, 0, house.Width, house.Height, c => c.R > 150 && c.G < 130 && c.B > 220) > 500, "no house-ad panel");
            OwnerAds.Instance.Wired().adsContainer.Wired().SetActive(false);

            Assert.True(AdNetworks.Partner.OnBackPressed("StartMenu"));
            RunFrames(3);
            Capture("ads-back-button");
            ads.Partner.ClickAd();
        }
        finally
        {
            host.TargetFrameRate = 0; // the frame-time component asked for 60
            if (!keep) Directory.Delete(folder, true);
        }
    }

    static bool Yellow(Raylib_cs.Color c) => c.R > 220 && c.G > 170 && c.B < 110;

    void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    /// <summary>Runs window frames until the condition holds; throws, naming <paramref name="awaited"/>, when <paramref name="seconds"/> of real time pass first.</summary>
    void RunUntil(Func<bool> condition, string awaited, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int frames = 0;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return;
            host.RunFrame();
            frames++;
        }
        if (!condition()) throw new TimeoutException($"waited {frames} frames ({seconds:0.##} s) for {awaited}, and it never came");
    }

    Pixels Capture(string name)
    {
        string path = Path.Combine(folder, name + ".png");
        host.CaptureNextFrame(path);
        host.RunFrame();
        Assert.True(host.Renderer.LastCaptureSaved, $"{name} was not saved");
        return Pixels.Load(path);
    }
}
