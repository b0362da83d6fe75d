using Rollway.Engine;

namespace Rollway.Tests.Menu;

public class NameAndBoardTests
{
    [Fact]
    public void The_name_entry_refuses_short_names_and_stores_spaces_as_underscores()
    {
        var f = new PlayingSceneFixture();
        var ask = SceneObject.FindObjectOfType<AskingNameUI>();
        Assert.True(ask.inputFieldObj.ActiveInHierarchy);
        ask.inputField.Text = "Al";
        ask.FinishInput();
        Assert.True(ask.inputFieldObj.ActiveInHierarchy);
        Assert.Equal("xxx", GlobalValue.PlayerName);
        ask.inputField.Text = "Ada Love";
        ask.FinishInput();
        Assert.False(ask.inputFieldObj.ActiveInHierarchy);
        Assert.Equal("Ada_Love", GlobalValue.PlayerName);
    }

    [Fact]
    public void The_board_waits_for_a_name_then_fills_the_rows_and_the_own_row()
    {
        var f = new PlayingSceneFixture();
        var board = LeaderboardUI.Instance;
        f.Host.Step(5);
        GlobalValue.BestDistance = 5;
        GlobalValue.PlayerName = "Zed";
        f.Host.Step();
        Assert.All(board.playerName, l => Assert.Equal("---", l.Text));
        // The local board answers from the thread pool: wait for the table in real time.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (board.myRank.Text == "---" && DateTime.UtcNow < until) { f.Host.Step(); Thread.Sleep(5); }
        Assert.NotEqual("---", board.playerName[0].Text);
        Assert.Equal("Zed", board.myName.Text);
        Assert.Equal("5", board.myScores.Text);
    }
}
