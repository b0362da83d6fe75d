/*
 * Takes GameManager through play, pause, fall, game over and continue, and checks its state, what
 * its listeners hear and how often a score is submitted. Each test has a new host on a memory
 * store, a LeaderboardUI whose SubmitCalls counts submissions, and a Recorder that logs the
 * broadcasts. StartGame comes first in these flows because it gathers the active listeners;
 * delayed changes are then reached by advancing the host with RunSeconds.
 */
using Rollway.Engine;

namespace Rollway.Tests.Core;

public class GameManagerTests : IDisposable
{
    /// <summary>
    /// Appends the name of each call it receives, so a test can check which broadcasts came, in
    /// what order and how often.
    /// </summary>
    sealed class Recorder : Behaviour, IListener
    {
        public readonly List<string> Events = new();
        public void IPlay() => Events.Add("IPlay");
        public void ISuccess() => Events.Add("ISuccess");
        public void IPause() => Events.Add("IPause");
        public void IUnPause() => Events.Add("IUnPause");
        public void IGameOver() => Events.Add("IGameOver");
        public void IOnRespawn() => Events.Add("IOnRespawn");
        public void IOnStopMovingOn() => Events.Add("IOnStopMovingOn");
        public void IOnStopMovingOff() => Events.Add("IOnStopMovingOff");
    }

    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();
    readonly GameManager gm;
    readonly LeaderboardUI board;
    readonly Recorder recorder;

    public GameManagerTests()
    {
        board = new SceneObject("Leaderboard").AddComponent<LeaderboardUI>();
        gm = new SceneObject("GameManager").AddComponent<GameManager>();
        recorder = new SceneObject("Listener").AddComponent<Recorder>();
        host.Step();
    }

    [Fact]
    public void Start_game_collects_the_active_listeners_and_broadcasts_play()
    {
        var hidden = new SceneObject("Hidden");
        // Switched off before the game starts, so StartGame passes its recorder over.
        hidden.SetActive(false);
        var late = hidden.AddComponent<Recorder>();
        gm.StartGame();
        Assert.Equal(GameManager.State.Playing, gm.state);
        Assert.Equal(new[] { "IPlay" }, recorder.Events);
        Assert.Empty(late.Events);
        // Adding by hand reaches a listener on an inactive object. The second call must change
        // nothing, or the pause would be recorded twice; likewise the second removal below must do
        // no harm.
        gm.AddListener(late);
        gm.AddListener(late);
        gm.Gamepause();
        Assert.Equal(new[] { "IPause" }, late.Events);
        gm.RemoveListener(late);
        gm.RemoveListener(late);
        gm.UnPause();
        Assert.Equal(new[] { "IPause" }, late.Events);
        Assert.Equal(new[] { "IPlay", "IPause", "IUnPause" }, recorder.Events);
    }

    [Fact]
    public void An_obstacle_hit_submits_at_once_stays_playing_one_second_then_game_over_once()
    {
        gm.StartGame();
        gm.ballDistance = 120;
        gm.GameOverDelay(1);
        // The best is raised by the hit itself, a second before the state changes.
        Assert.Equal(120, GlobalValue.BestDistance);
        Assert.Equal(1, board.SubmitCalls);
        // 0.9 s and then 0.2 s more put one check on each side of the one-second delay.
        host.RunSeconds(0.9);
        Assert.Equal(GameManager.State.Playing, gm.state);
        host.RunSeconds(0.2);
        Assert.Equal(GameManager.State.GameOver, gm.state);
        Assert.Equal(2, board.SubmitCalls);
        // In the GameOver state a further call does nothing: no second broadcast and no third
        // submission.
        gm.GameOver();
        Assert.Single(recorder.Events, "IGameOver");
        Assert.Equal(2, board.SubmitCalls);
    }

    [Fact]
    public void A_fall_submits_before_the_best_is_raised_and_again_a_second_later()
    {
        gm.StartGame();
        gm.ballDistance = 80;
        gm.BallFalling();
        Assert.Equal(GameManager.State.Falling, gm.state);
        Assert.Equal(1, board.SubmitCalls);
        // Unlike an obstacle hit, a fall leaves the best at 0 for now; the game over a second
        // later raises it to 80 and submits again.
        Assert.Equal(0, GlobalValue.BestDistance);
        gm.Gamepause(); // a pause during the fall does not stop the scheduled game over
        Assert.Equal(GameManager.State.Pause, gm.state);
        host.RunSeconds(1.05);
        Assert.Equal(GameManager.State.GameOver, gm.state);
        Assert.Equal(80, GlobalValue.BestDistance);
        Assert.Equal(2, board.SubmitCalls);
    }

    [Fact]
    public void A_late_scheduled_game_over_after_a_continue_is_still_guarded_only_by_the_state()
    {
        gm.StartGame();
        gm.GameOverDelay(1);
        host.RunSeconds(1.1);
        gm.Continue();
        Assert.Equal(GameManager.State.Playing, gm.state);
        Assert.Equal("IOnRespawn", recorder.Events[^1]);
        GlobalValue.BestDistance = 500;
        gm.ballDistance = 500;
        gm.CheckHighScoreAndSubmitScore();
        Assert.Equal(500, GlobalValue.BestDistance);
        // Continue has put the state back to Playing, so this call is accepted and listeners hear
        // a second IGameOver.
        gm.GameOver();
        Assert.Equal(2, recorder.Events.Count(e => e == "IGameOver"));
    }

    [Fact]
    public void Next_level_counts_up_from_zero()
    {
        gm.NextLevel();
        gm.NextLevel();
        Assert.Equal(2, gm.currentLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Control_and_R_wipe_the_store_and_load_the_first_scene_only_with_the_developer_keys(bool dev)
    {
        // DevKeys is static and would leak into other tests, so the finally block switches it off
        // again.
        GameApp.DevKeys = dev;
        try
        {
            host.Engine.Scenes.Register("First", () => new SceneObject("first"));
            GlobalValue.StoreDiamond = 5;
            // R without Control must do nothing, even with the developer keys on.
            host.ScriptedInput.Tap(Key.R);
            host.Step();
            Assert.Equal(5, GlobalValue.StoreDiamond);
            host.Step();
            host.ScriptedInput.SetKey(Key.LeftControl, true);
            host.ScriptedInput.Tap(Key.R);
            host.Step();
            // 100 is what an empty store reads for diamonds, so it shows the wipe took place,
            // while 5 shows the store was left alone.
            Assert.Equal(dev ? 100 : 5, GlobalValue.StoreDiamond);
            Assert.Equal(dev, host.Engine.Scenes.Active.Name == "First");
        }
        finally { GameApp.DevKeys = false; }
    }
}
