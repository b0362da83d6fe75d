using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The leaderboard screen: the top rows and the player's own row, opened from the menu and the game-over screen.</summary>
public static class LeaderboardScreen
{
    const int Rows = 8;
    static SceneObject screen;

    public static void Open()
    {
        SoundManager.Click();
        if (screen.IsAlive()) screen.SetActive(true);
    }

    public static void Close()
    {
        SoundManager.Click();
        if (screen.IsAlive()) screen.SetActive(false);
    }

    public static LeaderboardUI Build(SceneObject root)
    {
        // The board's components stay active (they upload and fill the rows) while the screen itself is hidden.
        var holder = Node(root, "Leaderboard", UiRect.Fill());
        screen = Node(holder, "Screen", UiRect.Fill());
        Scrim(screen);
        var card = Card(screen, "Card", UiRect.At(UiAnchor.Center, 0, -36, 480, 820)).SceneObject; // clear of the banner strip
        Title(card, "Title", UiRect.TopBand(24, 70, 20), "TOP ROLLERS", 50);
        var players = new List<SceneObject>();
        var ranks = new List<Label>();
        var names = new List<Label>();
        var scores = new List<Label>();
        for (int i = 0; i < Rows; i++)
        {
            var row = Panel(card, "Row" + i, UiRect.TopBand(110 + i * 66, 58, 22), i % 2 == 0 ? UiTheme.SurfaceLight : UiTheme.Surface, 14f).SceneObject;
            ranks.Add(Label(row, "Rank", UiRect.At(UiAnchor.MiddleLeft, 12, 0, 60, 50), "---", 28, HorizontalAlign.Left, UiTheme.Accent));
            names.Add(Label(row, "Name", UiRect.Inset(80, 4, 130, 4), "---", 28, HorizontalAlign.Left));
            scores.Add(Label(row, "Score", UiRect.At(UiAnchor.MiddleRight, -14, 0, 120, 50), "---", 28, HorizontalAlign.Right));
            players.Add(row);
        }
        var mine = Panel(card, "Mine", UiRect.TopBand(110 + Rows * 66 + 14, 64, 22), UiTheme.Primary.Darker(0.35f), 14f).SceneObject;
        var myRank = Label(mine, "Rank", UiRect.At(UiAnchor.MiddleLeft, 12, 0, 80, 54), "---", 28, HorizontalAlign.Left);
        var myName = Label(mine, "Name", UiRect.Inset(96, 4, 130, 4), "---", 28, HorizontalAlign.Left);
        var myScore = Label(mine, "Score", UiRect.At(UiAnchor.MiddleRight, -14, 0, 120, 54), "---", 28, HorizontalAlign.Right);
        BackKeyHint(Button(card, "Close", UiRect.BottomBand(22, 84, 120), "CLOSE", Close, UiTheme.SurfaceLight).BindKeys(Key.Enter));
        TakesKeys(screen, Close);
        var board = holder.AddComponent<LeaderboardUI>(b =>
        {
            b.players = players;
            b.playerRank = ranks;
            b.playerName = names;
            b.playerScores = scores;
            b.myRank = myRank;
            b.myName = myName;
            b.myScores = myScore;
        });
        holder.AddComponent<LeaderboardClient>();
        screen.SetActive(false);
        return board;
    }
}
