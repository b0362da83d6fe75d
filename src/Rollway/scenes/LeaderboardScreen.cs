using Rollway.Engine;
using Rollway.Online;
using Rollway.Sound;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The leaderboard screen: the top rows and the player's own row, opened from the menu and the game-over screen.</summary>
public static class LeaderboardScreen
{
    const int Rows = 8;
    const float RowsTop = 106, RowStep = 62, RowHeight = 56;
    static SceneObject? screen { get => screenHere.Value; set => screenHere.Value = value; }
    static readonly EngineLocal<SceneObject?> screenHere = new();

    public static void Open()
    {
        SoundManager.Click();
        var s = screen;
        if (s.IsAlive()) s.SetActive(true);
    }

    public static void Close()
    {
        SoundManager.Click();
        var s = screen;
        if (s.IsAlive()) s.SetActive(false);
    }

    /// <summary>A row's rank, name and score: a name too long for its column shrinks a little, then ends in "…".</summary>
    static (Label rank, Label name, Label score) Columns(SceneObject row, Color rankColor)
    {
        var rank = Label(row, "Rank", UiRect.At(UiAnchor.MiddleLeft, 12, 0, 64, 48), "---", 28, HorizontalAlign.Left, rankColor);
        var name = Label(row, "Name", UiRect.Inset(84, 4, 146, 4), "---", 28, HorizontalAlign.Left);
        name.MinFontSize = 22f;
        var score = Label(row, "Score", UiRect.At(UiAnchor.MiddleRight, -14, 0, 126, 48), "---", 28, HorizontalAlign.Right);
        return (rank, name, score);
    }

    public static LeaderboardUI Build(SceneObject root)
    {
        // The board's components stay active (they upload and fill the rows) while the screen itself is hidden.
        var holder = Node(root, "Leaderboard", UiRect.Fill());
        var screen = LeaderboardScreen.screen = Node(holder, "Screen", UiRect.Fill());
        Scrim(screen);
        var card = Card(screen, "Card", UiRect.At(UiAnchor.Center, 0, -36, 480, 820)).SceneObject; // clear of the banner strip
        Title(card, "Title", UiRect.TopBand(24, 70, 20), "TOP ROLLERS", 50);
        var players = new List<SceneObject>();
        var ranks = new List<Label>();
        var names = new List<Label>();
        var scores = new List<Label>();
        for (int i = 0; i < Rows; i++)
        {
            var row = Panel(card, "Row" + i, UiRect.TopBand(RowsTop + i * RowStep, RowHeight, 22), i % 2 == 0 ? UiTheme.SurfaceLight : UiTheme.Surface, 14f).SceneObject;
            var (rank, name, score) = Columns(row, UiTheme.Accent);
            ranks.Add(rank);
            names.Add(name);
            scores.Add(score);
            players.Add(row);
        }
        // The own row: the same columns as the rows above, set off by its colour and a gap on either side.
        float mineTop = RowsTop + Rows * RowStep + 12;
        var mine = Panel(card, "Mine", UiRect.TopBand(mineTop, RowHeight + 4, 22), UiTheme.Primary.Darker(0.35f), 14f).SceneObject;
        var (myRank, myName, myScore) = Columns(mine, UiTheme.Text);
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
