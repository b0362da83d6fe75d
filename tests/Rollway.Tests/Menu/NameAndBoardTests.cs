/*
 * Checks how a player's name is entered and cleaned, and how the leaderboard shows the rows it
 * receives. The two are linked: the board uploads nothing until a name is stored, then finds the
 * player's own row by that name. Answers arrive outside the frame loop, so the tests step frames
 * in real time until the own rank is no longer "---". Tests that need known rows replace the
 * client's transport with FixedBoard, whose table holds one row a line, with the name first and
 * the score second. The last tests measure what is drawn and laid out.
 */
using Rollway.Engine;
using Rollway.Online;
using Rollway.Scenes;
using Rollway.Testing;

namespace Rollway.Tests.Menu;

public class NameAndBoardTests
{
    [Fact]
    public void The_name_entry_refuses_short_names_and_stores_spaces_as_underscores()
    {
        using var f = new PlayingSceneFixture();
        var ask = SceneObject.FindObjectOfType<AskingNameUI>().Wired();
        Assert.True(ask.inputFieldObj.Wired().ActiveInHierarchy);
        // Two letters, one short of the minimum of three: the card stays open and the stored name
        // remains "xxx", the value that means none was entered.
        ask.inputField.Wired().Text = "Al";
        ask.FinishInput();
        Assert.True(ask.inputFieldObj.ActiveInHierarchy);
        Assert.Equal("xxx", GlobalValue.PlayerName);
        ask.inputField.Text = "Ada Love";
        ask.FinishInput();
        Assert.False(ask.inputFieldObj.ActiveInHierarchy);
        Assert.Equal("Ada_Love", GlobalValue.PlayerName);
    }

    [Fact]
    public void The_board_waits_for_a_name_then_fills_the_rows_and_the_own_row_and_does_again_after_a_reload()
    {
        using var f = new PlayingSceneFixture();
        var board = LeaderboardUI.Instance.Wired();
        f.Host.Step(5);
        GlobalValue.BestDistance = 5;
        GlobalValue.PlayerName = "Zed";
        f.Host.Step();
        // One frame after the name is stored the rows still hold their placeholder, as the answer
        // has yet to come in.
        Assert.All(board.playerName, l => Assert.Equal("---", l.Text));
        AwaitOwnRow(f, board);
        Assert.NotEqual("---", board.playerName[0].Text);
        Assert.Equal("Zed", board.myName.Wired().Text);
        Assert.Equal("5M", board.myScores.Wired().Text);

        // A reload brings the screens back as they were built: the board starts over, and its uploads still go out.
        var game = f.Game;
        f.Host.Engine.Scenes.Reload();
        f.Host.RunUntil(() => GameManager.Instance is { } g && g != game, "the reloaded scene", 5);
        Assert.Equal("---", LeaderboardUI.Instance.Wired().myRank.Wired().Text);
        GlobalValue.BestDistance = 8;
        // The fixed board is installed after the reload, on the client of the new scene. Its table
        // puts Cy's 300 above Zed's 8, which makes Zed's rank 2.
        board = BoardAnswering(f, "Cy|300|0||\nZed|8|0||\n", "Zed");
        Assert.Equal("2", board.myRank.Wired().Text);
        Assert.Equal("8M", board.myScores.Wired().Text);
    }

    /// <summary>The local board answers from the thread pool: waits for the own row in real time.</summary>
    static void AwaitOwnRow(PlayingSceneFixture f, LeaderboardUI board)
    {
        // Bounded by the clock, because game time does not wait for a pool thread. Running out of
        // time throws nothing here; the caller's assertions then meet the unchanged "---".
        var until = DateTime.UtcNow.AddSeconds(10);
        while (board.myRank.Wired().Text == "---" && DateTime.UtcNow < until) { f.Host.Step(); Thread.Sleep(5); }
    }

    /// <summary>
    /// A null means the name is refused. Length is judged after cleaning: "|a|b|" has five
    /// characters but leaves "ab", which is too short, and "///" leaves nothing. A space counts,
    /// since it is turned into an underscore and not dropped.
    /// </summary>
    [Theory]
    [InlineData("Ann|Bo", "AnnBo")]
    [InlineData("a/b/c/d", "abcd")]
    [InlineData("Ada Love", "Ada_Love")]
    [InlineData("///", null)]
    [InlineData("|a|b|", null)]
    [InlineData("Al", null)]
    public void A_name_is_cleaned_once_at_entry_and_refused_with_its_reason_when_too_short_after(string typed, string? stored)
    {
        using var f = new PlayingSceneFixture();
        var ask = SceneObject.FindObjectOfType<AskingNameUI>().Wired();
        ask.inputField.Wired().Text = typed;
        ask.FinishInput();
        f.Host.Step();
        Assert.Equal(stored ?? "xxx", GlobalValue.PlayerName);
        Assert.Equal(stored == null, ask.inputFieldObj.Wired().ActiveInHierarchy);
        if (stored == null)
        {
            Assert.True(ask.reasonTxt.Wired().IsShown);
            Assert.Equal("3 letters or more", ask.reasonTxt.Text);
        }
    }

    [Fact]
    public void Typing_goes_to_the_name_as_soon_as_the_card_opens_and_stays_there_after_a_refused_enter()
    {
        using var f = new PlayingSceneFixture();
        var ask = SceneObject.FindObjectOfType<AskingNameUI>().Wired();
        var keys = f.Host.ScriptedInput;
        // Nothing is clicked first, so the text can only arrive if the card gave its field the
        // focus on opening.
        keys.Type("Al");
        f.Host.Step();
        Assert.Equal("Al", ask.inputField.Wired().Text);
        keys.Tap(Key.Enter);
        f.Host.Step();
        Assert.Equal("xxx", GlobalValue.PlayerName);
        Assert.True(ask.reasonTxt.Wired().SceneObject.ActiveInHierarchy);
        // Joins the "Al" still in the field to make "Alex", which shows that the refusal kept both
        // the text and the focus.
        keys.Type("ex");
        f.Host.Step();
        keys.Tap(Key.Enter);
        f.Host.Step();
        Assert.Equal("Alex", GlobalValue.PlayerName);
        Assert.False(ask.inputFieldObj.Wired().ActiveInHierarchy);
    }

    /// <summary>A board that answers one fixed table, whatever is sent; a cancelled upload fails as a network one does.</summary>
    sealed class FixedBoard(string table) : Rollway.Online.ILeaderboardTransport
    {
        /// <summary>
        /// The task is already completed when it is returned, so no network or other thread is
        /// involved in the answer.
        /// </summary>
        public Task<string> AddScoreAsync(string playerName, int score, CancellationToken cancel) =>
            cancel.IsCancellationRequested ? Task.FromCanceled<string>(cancel) : Task.FromResult(table);
    }

    /// <summary>
    /// The transport goes in before the name, because storing the name is what lets the board
    /// upload. The table needs a row for that name, or the loop runs its full ten seconds. Call it
    /// while the own rank is still "---": with a rank already shown, the loop steps no frame and
    /// the old rows are returned.
    /// </summary>
    static LeaderboardUI BoardAnswering(PlayingSceneFixture f, string table, string name)
    {
        SceneObject.FindObjectOfType<LeaderboardClient>().Wired().Transport = new FixedBoard(table);
        GlobalValue.PlayerName = name;
        var board = LeaderboardUI.Instance.Wired();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (board.myRank.Wired().Text == "---" && DateTime.UtcNow < until) { f.Host.Step(); Thread.Sleep(5); }
        return board;
    }

    [Fact]
    public void The_own_row_is_found_under_the_name_the_board_keeps()
    {
        using var f = new PlayingSceneFixture();
        // A name stored raw before names were cleaned at entry; the board dropped the separator.
        var board = BoardAnswering(f, "Cy|300|0||\nAnnBo|100|0||\nDee|50|0||\n", "Ann|Bo");
        // Cy's 300 comes first and AnnBo's 100 second, so the raw "Ann|Bo" must have been matched
        // in its cleaned form.
        Assert.Equal("2", board.myRank.Wired().Text);
        Assert.Equal("AnnBo", board.myName.Wired().Text);
        Assert.Equal("100M", board.myScores.Wired().Text);
    }

    [Fact]
    public void Received_names_are_shown_cleaned_and_cut_to_their_column_and_scores_carry_their_unit()
    {
        using var f = new PlayingSceneFixture();
        string huge = new string('W', 5000);
        // The rows carry a name far wider than its column, one with a NUL inside and one with
        // U+202E, which reverses the direction of the text after it. Zed's row gives the wait in
        // BoardAnswering its own rank to find.
        var board = BoardAnswering(f, huge + "|900|0||\nNu\0ll|800|0||\nab\u202Edc|700|0||\nZed|600|0||\nlast|1|0||\n", "Zed");
        Assert.Equal("Null", board.playerName[1].Text);
        Assert.Equal("abdc", board.playerName[2].Text);
        Assert.Equal(new[] { "900M", "800M", "700M", "600M" }, board.playerScores.Take(4).Select(l => l.Text));
        // The board has to be open for its rows to be painted. The cut name is looked for in the
        // recorded drawing, where the ellipsis and the real width can be measured.
        LeaderboardScreen.Open();
        f.Host.Step();
        var painter = new RecordingPainter();
        Canvas.DrawAll(painter);
        var row = board.playerName[0];
        var drawn = painter.Texts().Single(t => t.Text.StartsWith("WWW"));
        Assert.EndsWith("…", drawn.Text);
        float width = painter.MeasureText(drawn.Text, drawn.Size).X;
        // Allows half a unit on either side for rounding.
        Assert.True(drawn.Position.X >= row.ScreenRect.X - 0.5f && drawn.Position.X + width <= row.ScreenRect.XMax + 0.5f,
            $"the name stays in its column: {drawn.Position.X}..{drawn.Position.X + width} in {row.ScreenRect}");
        Assert.True(row.ScreenRect.XMax <= board.playerScores[0].ScreenRect.X, "the name column ends before the score");
    }

    [Fact]
    public void The_own_row_lines_up_with_the_rows_above_and_keeps_clear_of_the_close_button()
    {
        using var f = new PlayingSceneFixture();
        LeaderboardScreen.Open();
        f.Host.Step();
        // Rectangles are read only after a layout pass. Y grows downwards, so a gap is the lower
        // element's Y less the upper one's YMax.
        Canvas.LayoutAll();
        var board = LeaderboardUI.Instance.Wired();
        // The own row has no field of its own on the board, so its rectangle is taken from the
        // parent of its name label.
        var mine = board.myName.Wired().SceneObject.Transform.Parent.Wired().SceneObject.Required<UiRect>().ScreenRect;
        var lastRow = board.players[^1].Required<UiRect>().ScreenRect;
        var close = SceneObject.Find("Close").Wired().Required<Button>().ScreenRect;
        Assert.True(mine.Y - lastRow.YMax >= 8f, $"a gap above the own row: {lastRow} then {mine}");
        Assert.True(close.Y - mine.YMax >= 12f, $"a gap between the own row and CLOSE: {mine} then {close}");
        Assert.Equal(board.playerRank[0].ScreenRect.X, board.myRank.Wired().ScreenRect.X, 2);
        Assert.Equal(board.playerName[0].ScreenRect.X, board.myName.ScreenRect.X, 2);
        Assert.Equal(board.playerName[0].ScreenRect.Width, board.myName.ScreenRect.Width, 2);
        // Scores are compared by their right edge, while ranks and names are compared by their
        // left.
        Assert.Equal(board.playerScores[0].ScreenRect.XMax, board.myScores.Wired().ScreenRect.XMax, 2);
    }
}
