namespace Rollway.EndToEnd.Tests;

/// <summary>A person's first run in a real window: Play clicked, steering keys held, a game over, the game-over screen.</summary>
[Collection("window")] // real input through xdotool: needs the focus and the pointer
public class GameFlowTests
{
    [DesktopFact]
    public void Settings_shop_play_steer_game_over_and_replay_by_real_input()
    {
        using var game = new GameProcess("--window", "540x960");
        game.WaitForLog("game state Menu", 0, 60);
        game.FindWindow();
        Thread.Sleep(500);
        // A first launch asks for the player's name over the menu.
        game.Click(270, 420);
        game.Type("Tester");
        game.Click(270, 540);
        game.WaitForLog("player name set to Tester", 0, 10);
        Thread.Sleep(300);
        var menu = Pixels.Load(game.Screenshot("menu"));
        // The big green Play button sits near the bottom, centred.
        Assert.True(menu.Count(150, 640, 390, 740, c => c.G > 150 && c.R < 120 && c.B < 140) > 5000, "no Play button on the start menu");

        // The settings panel and the shop open from the menu and close again.
        int at = 0;
        game.Click(435, 812);
        at = game.WaitForLog("settings opened", at, 5);
        Thread.Sleep(300);
        var settings = Pixels.Load(game.Screenshot("settings"));
        Assert.True(settings.Count(110, 620, 430, 710, c => c.G > 150 && c.R < 120 && c.B < 140) > 5000, "no DONE button on the settings panel");
        game.Click(270, 665);
        at = game.WaitForLog("settings closed", at, 5);
        game.Click(105, 812);
        at = game.WaitForLog("shop opened", at, 5);
        Thread.Sleep(1200); // the camera glides to the balls
        var shop = Pixels.Load(game.Screenshot("shop"));
        Assert.True(shop.DistinctColors() > 500, "the shop looks empty");
        game.Click(80, 51);
        at = game.WaitForLog("shop closed", at, 5);
        Thread.Sleep(1200);

        for (int attempt = 0; attempt < 3; attempt++)
        {
            game.Click(270, 688);
            try { at = game.WaitForLog("game state Playing", 0, 5); break; }
            catch (Xunit.Sdk.FailException) when (attempt < 2) { }
        }

        // Hold left: the ball leaves the track and falls.
        game.KeyDown("Left");
        try { at = game.WaitForLog("game state GameOver", at, 60); }
        finally { game.KeyUp("Left"); }
        game.WaitForLog("game-over screen shown", at, 10);
        Thread.Sleep(400);
        var over = Pixels.Load(game.Screenshot("gameover"));
        // The replay button is green, below the score card.
        Assert.True(over.Count(150, 600, 390, 700, c => c.G > 150 && c.R < 120 && c.B < 140) > 5000, "no Replay button on the game-over screen");

        // Replay reloads the scene and the next run starts at once, without the menu.
        game.Click(270, 646);
        game.WaitForLog("game state Playing", at, 15);
    }
}
