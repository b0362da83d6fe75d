using Rollway.Engine;

namespace Rollway;

/// <summary>Notes how each run goes (distance, levels and when each was reached, diamonds, how it ended and on what) for the run report.</summary>
public class RunRecorder : Behaviour, IListener
{
    bool started, fell;
    GameManager? game;
    int diamondsAtStart;
    double startedAt;
    int levelSeen;
    List<double> levelSeconds = new();

    public void IPlay()
    {
        var gm = GameManager.Instance;
        if (started || gm == null) return;
        started = true;
        game = gm;
        diamondsAtStart = GlobalValue.StoreDiamond;
        startedAt = GameTime.GameSeconds;
        levelSeen = gm.currentLevel;
        levelSeconds = new List<double>();
        Replay.RunTape.Current?.RunStarted();
    }

    protected override void Update()
    {
        var gm = game;
        if (!started || gm == null) return;
        if (gm.state == GameManager.State.Falling) fell = true;
        for (; levelSeen < gm.currentLevel; levelSeen++) levelSeconds.Add(Math.Round(GameTime.GameSeconds - startedAt, 2));
    }

    public void IGameOver()
    {
        RunStats.GameOvers++;
        RunStats.LastEnding = fell ? "fell" : "hit an obstacle";
        RunStats.LastEndedBy = game != null && game.Ball.IsAlive() ? game.Ball.EndedBy : null;
        fell = false;
        if (game != null)
            Replay.RunTape.Current?.RunEnded(game.ballDistance, game.currentLevel, game.Ball.IsAlive() ? game.Ball.RunDiamonds : 0, game.BestBeforeRun);
    }

    public void IOnRespawn() => RunStats.Continues++;

    protected override void OnDestroy() => Finish("scene reloaded");

    /// <summary>Closes the run in progress, if one was started; the report calls it at exit.</summary>
    public void Finish(string otherwise)
    {
        if (!started) return;
        started = false;
        // The run's own manager: at a scene unload the shared slot may already be empty.
        var gm = game;
        bool over = gm != null && gm.state == GameManager.State.GameOver;
        var run = new RunStats.Run(
            gm?.ballDistance ?? 0,
            gm?.currentLevel ?? 0,
            GlobalValue.StoreDiamond - diamondsAtStart,
            Math.Round(GameTime.GameSeconds - startedAt, 2),
            over ? RunStats.LastEnding : otherwise,
            over ? RunStats.LastEndedBy : null,
            levelSeconds);
        RunStats.Add(run);
        Replay.RunTape.Current?.RunClosed();
    }

}
