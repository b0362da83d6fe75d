using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Testing;

namespace Rollway.EndToEnd.Tests;

/// <summary>
/// Drives the gameplay scene in a window to each screen around a run (the continue offer, the HUD with power-ups,
/// the shop, the settings, the steering panel and the rating prompt) and checks that each draws cleanly.
/// With ROLLWAY_SCREENS_DIR set, the frames are kept there as PNG files.
/// </summary>
[Collection("window")]
public class ScreensShotTests
{
    readonly WindowHost host;
    readonly string? keep = Environment.GetEnvironmentVariable("ROLLWAY_SCREENS_DIR");
    readonly string dir;

    public ScreensShotTests(WindowFixture window)
    {
        dir = keep ?? Path.Combine(Path.GetTempPath(), "rollway-screens-" + Environment.ProcessId);
        // One window per process (raylib has one): the shared one, with an engine of this test's own.
        host = window.Fresh();
    }

    [DisplayFact]
    public void Every_screen_around_a_run_draws_without_errors()
    {
        Directory.CreateDirectory(dir);
        // Paced like the game while this runs.
        host.TargetFrameRate = 60;
        try
        {
            GameApp.RegisterScenes(host.Engine, Cli.LaunchOptions.Parse([]));
            int errors = Log.ErrorCount;

            Fresh(diamonds: 760);
            MenuManager.Instance.Wired().Play();
            RunGame(1.0);
            GameManager.Instance.Wired().ballDistance = 137;
            GameManager.Instance.Wired().GameOver();
            RunGame(1.2);
            Shoot("continue-offer");

            Fresh(diamonds: 240);
            MenuManager.Instance.Wired().Play();
            var auto = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
            RunGame(1.5);
            var buttons = SceneObject.FindObjectOfType<ActionButton>().Wired();
            var ball = GameManager.Instance.Wired().Ball.Wired();
            ball.magnetTime = 1.5f;
            buttons.ActiveMagnet();
            RunGame(3.6);
            buttons.ActiveShield();
            RunGame(4.0);
            Shoot("hud-power-ups");
            SceneObject.Destroy(auto.SceneObject);

            Fresh(diamonds: 100);
            MenuManager.Instance.Wired().OpenShop();
            RunGame(0.6);
            ShopControllerUI.Instance.Wired().Next();
            RunGame(0.8);
            Shoot("shop-locked");
            ShopControllerUI.Instance.Wired().Click();
            RunFrames(2);
            ShopControllerUI.Instance.Wired().Click();
            RunGame(0.6);
            Shoot("shop-picked");
            MenuManager.Instance.Wired().CloseShop();
            RunGame(0.6);
            Shoot("shop-closed");

            Fresh(diamonds: 100);
            MenuManager.Instance.Wired().OpenSettings(true);
            RunFrames(20);
            Shoot("settings");

            Fresh(diamonds: 100);
            MenuManager.Instance.Wired().OpenSetController(true);
            RunFrames(20);
            Shoot("steering");

            Fresh(diamonds: 100);
            RateMeController.Instance.Wired().delayShowUp[0] = 0f;
            MenuManager.Instance.Wired().Play();
            RunGame(0.5);
            GameManager.Instance.Wired().GameOver();
            RunFrames(30);
            Assert.Equal(0f, GameTime.TimeScale);
            Shoot("rating-prompt");

            Assert.Equal(errors, Log.ErrorCount);
        }
        finally
        {
            host.TargetFrameRate = 0;
            if (keep == null) Directory.Delete(dir, true);
        }
    }

    /// <summary>A new gameplay scene with a fresh store; the store is set once the old scene has gone, so that nothing of it counts.</summary>
    void Fresh(int diamonds)
    {
        GameTime.TimeScale = 1f;
        host.Engine.Scenes.Load(GameApp.PlayingScene);
        host.RunFrame();
        Store.DeleteAll();
        GlobalValue.StoreDiamond = diamonds;
        GlobalValue.PlayerName = "ROLLER"; // a player who has named themselves: no name prompt in the way
        RunFrames(3);
    }

    void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    void RunGame(double seconds)
    {
        double until = GameTime.GameSeconds + seconds;
        for (int i = 0; i < 2000 && GameTime.GameSeconds < until; i++) host.RunFrame();
    }

    void Shoot(string name)
    {
        string path = Path.Combine(dir, name + ".png");
        host.CaptureNextFrame(path);
        host.RunFrame();
        Assert.True(host.Renderer.LastCaptureSaved, $"{name} was not saved");
        Assert.True(Pixels.Load(path).DistinctColors() > 200, $"{name} is nearly flat");
    }
}
