using System.Collections;
using Rollway.Engine;
using Rollway.Online;

namespace Rollway;

/// <summary>The leaderboard screen: uploads the best distance under the player's name and fills the table.</summary>
public class LeaderboardUI : Behaviour
{
    public enum gameState { waiting = 0, running = 1, enterscore = 2, leaderboard = 3 }

    public static LeaderboardUI? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<LeaderboardUI?> instanceHere = new();

    public List<SceneObject> players = new();
    public List<Label> playerRank = new();
    public List<Label> playerName = new();
    public List<Label> playerScores = new();
    public Label? myRank, myName, myScores;
    public gameState gs = gameState.waiting;
    /// <summary>Made once the player has a name; until then nothing is uploaded.</summary>
    LeaderboardClient? client;

    /// <summary>Calls of <see cref="SubmitScore"/> so far, dropped ones included.</summary>
    public int SubmitCalls { get; private set; }

    protected override void Awake() => Instance = this;

    /// <summary>A destroyed instance (its scene was unloaded) is no longer reachable through the slot.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartSequence(FirstRunCo());

    IEnumerator FirstRunCo()
    {
        while (GlobalValue.PlayerName == "xxx") yield return null;
        client = LeaderboardClient.Acquire();
        // A daily run's scene shows and fills the day's board.
        if (client != null && DailyRun.Active) client.Transport = DailyRun.Board(Replay.RunTape.Current?.KeepFolder);
        gs = gameState.waiting;
        SubmitScore();
        for (int i = 0; i < playerScores.Count; i++)
        {
            playerName[i].Text = "---";
            playerRank[i].Text = "---";
            playerScores[i].Text = "---";
        }
    }

    /// <summary>The best the board is given: the daily run's own in a daily scene, else the classic best.</summary>
    static int Best => DailyRun.Active ? DailyRun.Best : GlobalValue.BestDistance;

    public void SubmitScore()
    {
        SubmitCalls++;
        // Without a client (no name chosen yet) there is nothing to upload; the first-run sequence submits once a name exists.
        if (gs != gameState.waiting || client == null) return;
        StartSequence(SubmitScoreCo(client));
    }

    IEnumerator SubmitScoreCo(LeaderboardClient client)
    {
        gs = gameState.running;
        client.AddScore(GlobalValue.PlayerName, Best);
        yield return null;
        while (!client.HasTable || client.LatestTable.Count == 0) yield return null;
        var table = client.SortedTable();
        int rows = playerScores.Count;
        for (int i = 0; i < rows; i++)
        {
            players[i].SetActive(false);
            if (i < table.Count)
            {
                playerName[i].Text = PlayerNames.ForDisplay(table[i].Name);
                playerRank[i].Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                playerScores[i].Text = Distance(table[i].Score);
                players[i].SetActive(true);
            }
        }
        bool found = false;
        // The board keeps the name as the add request sent it; a name stored before names were cleaned at entry is
        // looked for the same way.
        string me = PlayerNames.Clean(GlobalValue.PlayerName);
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i].Name != me) continue;
            found = true;
            SetOwn((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), table[i].Name, table[i].Score);
        }
        if (!found) SetOwn("100+", me, Best);
        gs = gameState.waiting;
    }

    void SetOwn(string rank, string name, int score)
    {
        if (myRank != null) myRank.Text = rank;
        if (myName != null) myName.Text = PlayerNames.ForDisplay(name);
        if (myScores != null) myScores.Text = Distance(score);
    }

    /// <summary>A score is a distance: its number and the unit, as everywhere else in the game.</summary>
    static string Distance(int score) => score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "M";
}
