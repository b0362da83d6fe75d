namespace Rollway.EndToEnd.Tests;

/// <summary>A person's first run in a real window: Play clicked, steering keys held, a game over, the game-over screen.</summary>
public class GameFlowTests
{
    [DesktopFact]
    public void A_click_on_play_starts_a_run_that_ends_on_the_game_over_screen()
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

        int at = 0;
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
    }
}
