namespace Rollway.EndToEnd.Tests;

/// <summary>The desktop controls in a real window, driven by xdotool: keys for the buttons, the back key, the pause, quick clicks.</summary>
[Collection("window")] // real input through xdotool: needs the focus and the pointer
public class DesktopFeelTests
{
    // Where things are on the 540×960 window (one reference unit a pixel).
    const int PlayX = 270, PlayY = 688, ResumeY = 375, MenuY = 644, ShopX = 105, SettingsX = 435, RowY = 812;

    static GameProcess Launch()
    {
        var game = new GameProcess("--window", "540x960");
        game.WaitForLog("game state Menu", 0, 60);
        game.FindWindow();
        Thread.Sleep(800);
        return game;
    }

    [DesktopFact]
    public void Keys_play_pause_fire_and_replay_and_the_back_key_closes_what_is_open_in_turn()
    {
        using var game = Launch();
        // A first start shows the name card: the back key puts it away, then closes the shop and the settings.
        game.Key("Escape");
        int at = game.WaitForLog("name card put away", 0, 5);
        game.QuickClick(ShopX, RowY);
        at = game.WaitForLog("shop opened", at, 5);
        Thread.Sleep(1200);
        game.Key("Escape");
        at = game.WaitForLog("shop closed", at, 5);
        Thread.Sleep(1200);
        game.QuickClick(SettingsX, RowY);
        at = game.WaitForLog("settings opened", at, 5);
        game.Key("Escape");
        at = game.WaitForLog("settings closed", at, 5);
        Thread.Sleep(300);
        Assert.False(game.HasExited, "the back key closed the game");

        // Enter plays; 1, 2 and 3 fire the three power-ups.
        game.Key("Return");
        at = game.WaitForLog("game state Playing", at, 5);
        Thread.Sleep(500);
        game.Key("1");
        game.WaitForLog("power-up shield fired", at, 5);
        game.Key("2");
        game.WaitForLog("power-up magnet fired", at, 5);
        game.Key("3");
        game.WaitForLog("power-up x2 fired", at, 5);

        // P pauses: five seconds later the picture behind the panel has not moved. Resume goes on.
        game.Key("p");
        at = game.WaitForLog("game state Pause", at, 5);
        Thread.Sleep(300);
        var first = Pixels.Load(game.Screenshot("paused-0"));
        Thread.Sleep(5000);
        var later = Pixels.Load(game.Screenshot("paused-5"));
        // The world beside the panel and above the banner: the track and the ball at the bottom.
        int changed = 0;
        for (int y = 720; y < 860; y += 2)
            for (int x = 0; x < 540; x += 2)
                if (!first.At(x, y).Equals(later.At(x, y))) changed++;
        Assert.True(changed < 40, $"{changed} pixels changed while paused");
        Assert.False(game.Log()[at..].Contains("game state GameOver"), "the run ended behind the pause panel");
        game.QuickClick(PlayX, ResumeY);
        at = game.WaitForLog("game state Playing", at, 5);

        // Left held: the ball leaves the track; at the game-over screen Enter replays.
        game.KeyDown("Left");
        try { at = game.WaitForLog("game-over screen shown", at, 60); }
        finally { game.KeyUp("Left"); }
        Thread.Sleep(500);
        game.Key("Return");
        game.WaitForLog("game state Playing", at, 15);
        Assert.False(game.HasExited);
    }

    [DesktopFact]
    public void Eight_quick_clicks_on_play_start_eight_runs()
    {
        using var game = Launch();
        // A name, so that the card does not come back with each start menu.
        game.QuickClick(270, 420);
        Thread.Sleep(200);
        game.Type("Clicker");
        game.Key("Return");
        int at = game.WaitForLog("player name set to Clicker", 0, 5);
        for (int run = 0; run < 8; run++)
        {
            Thread.Sleep(400);
            game.QuickClick(PlayX, PlayY);
            at = game.WaitForLog("game state Playing", at, 5);
            Thread.Sleep(300);
            game.Key("p");
            at = game.WaitForLog("pause panel shown", at, 5);
            Thread.Sleep(200);
            game.QuickClick(PlayX, MenuY);
            at = game.WaitForLog("game state Menu", at, 10);
        }
    }
}
