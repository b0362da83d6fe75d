using Rollway.Testing;

namespace Rollway.EndToEnd.Tests;

/// <summary>WATCH BEST on the start menu: the kept best run played as a film in the game's own window, then the menu again.</summary>
[Collection("window")] // real input through xdotool: needs the focus and the pointer
public class WatchBestTests
{
    /// <summary>A kept best run of a few seconds: the built-in player's session stopped by its time limit keeps it.</summary>
    static void KeepShortBestRun(string dir)
    {
        var (code, _, stderr) = ChildProcess.RunGame(["--headless", "--autoplay", "--seed", "3", "--seconds", "6", "--ads", "off", "--data-dir", dir]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(File.Exists(Path.Combine(dir, "best.replay")), "the session kept no best run");
        File.Delete(Path.Combine(dir, "rollway.log"));
    }

    static int PlayPixels(Pixels shot) => shot.Count(150, 640, 390, 740, c => c.G > 150 && c.R < 120 && c.B < 140);

    /// <summary>Pixels that differ clearly between two shots of the same size.</summary>
    static int Changed(Pixels a, Pixels b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }

    [DesktopFact]
    public void The_film_plays_in_the_same_window_and_the_start_menu_comes_back_at_its_end_and_on_escape()
    {
        using var game = GameProcess.OnData(KeepShortBestRun, "--window", "540x960", "--ads", "off");
        game.WaitForLog("game state Menu", 0, 60);
        game.FindWindow();
        string window = game.Window;
        Thread.Sleep(500);
        // A first launch asks for the player's name over the menu.
        game.Click(270, 420);
        game.Type("Tester");
        game.Click(270, 540);
        int at = game.WaitForLog("player name set to Tester", 0, 10);
        Thread.Sleep(300);
        var menu = Pixels.Load(game.Screenshot("menu"));
        Assert.True(PlayPixels(menu) > 5000, "no Play button on the start menu");

        foreach (bool escape in new[] { false, true })
        {
            // WATCH BEST, right of the ball.
            game.Click(440, 580);
            at = game.WaitForLog("watching the best run", at, 10);
            at = game.WaitForLog("game state Playing", at, 20);
            Thread.Sleep(1500);
            var film = Pixels.Load(game.Screenshot(escape ? "film-escape" : "film"));
            Assert.True(Changed(menu, film) > menu.Width * menu.Height / 5, "the film looks like the start menu");
            Assert.True(PlayPixels(film) < 1000, "the Play button shows during the film");
            if (escape) game.Key("Escape");
            at = game.WaitForLog("back to the start menu", at, escape ? 10 : 40);
            at = game.WaitForLog("game state Menu", at, 10);
            Thread.Sleep(500);
            Assert.False(game.HasExited, "the game ended with the film");
            game.FindWindow();
            Assert.Equal(window, game.Window);
            // The Play button bright: the player's store is the one in use again, so no name is asked for over it.
            var back = Pixels.Load(game.Screenshot(escape ? "back-escape" : "back"));
            Assert.True(PlayPixels(back) > 5000, "no Play button in the open once the film is over");
        }
    }
}
