/*
 * Starts the game in a real window, waits for its menu, and reads the icon property back through
 * xprop to compare the sizes in it with the game's own list.
 */
using System.Text.RegularExpressions;
using Rollway.World.Textures;

namespace Rollway.EndToEnd.Tests;

[Collection("window")] // a real window looked at with xprop, found by its title
public class WindowIconTests
{
    [DesktopFact(AlsoNeeds = "xprop")]
    public void The_window_carries_the_drawn_icon_in_every_size_a_desktop_picks_from()
    {
        using var game = new GameProcess("--window", "540x960");
        game.WaitForLog("game state Menu", 0, 60);
        game.FindWindow();
        string icon = game.WindowProperty("_NET_WM_ICON");
        var sizes = Regex.Matches(icon, @"Icon \((\d+) x (\d+)\)").Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))).ToList();
        // Sequence equality: sizes above 256 must be absent, and the order must match too.
        Assert.Equal(GameIcon.Sizes.Where(s => s <= 256).Select(s => (s, s)), sizes);
    }
}
