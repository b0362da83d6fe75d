using Rollway.Cli;
using Rollway.Engine;
using Rollway.Replay;
using Rollway.Testing;

namespace Rollway.Tests.Replay;

public class DailyRunTests
{
    [Fact]
    public void A_days_seed_is_the_same_everywhere_and_its_neighbours_differ()
    {
        var day = new DateOnly(2026, 12, 24);
        Assert.Equal(DailyRun.SeedFor(day), DailyRun.SeedFor(new DateOnly(2026, 12, 24)));
        var seeds = Enumerable.Range(-3, 7).Select(d => DailyRun.SeedFor(day.AddDays(d))).ToHashSet();
        Assert.Equal(7, seeds.Count);
    }

    /// <summary>A session launched with <paramref name="seed"/> that waits a while on the start menu, then clicks DAILY and lets the ball roll.</summary>
    static (string[] Pieces, RunTape Tape, int DailyBest, int ClassicBest, string DailyTable, string ClassicTable) PlayDaily(int seed, int menuFrames, string folder)
    {
        using var host = new HeadlessHost(new MemoryStore());
        GlobalValue.PlayerName = "Ann";
        var tape = GameApp.Start(host.Engine, LaunchOptions.Parse(["--seed", seed.ToString()]), folder);
        void Step()
        {
            host.Step();
            tape.EndFrame(host.FrameSeconds);
        }
        while (MenuManager.Instance?.StartMenu?.ActiveInHierarchy != true) Step();
        for (int i = 0; i < menuFrames; i++) Step();
        Canvas.LayoutAll();
        var daily = SceneObject.Find("Daily").Wired().Required<Button>();
        host.ScriptedInput.Click(daily.ScreenRect.Center);
        for (int i = 0; i < 60 * 40 && tape.Endings.Count == 0; i++) Step();
        var spawner = HandleSpawnAndSpeed.Instance.Wired().Transform;
        var pieces = spawner.Children.Take(6).Select(c => c.SceneObject.Name).ToArray();
        // Unsteered, the ball meets the first obstacle soon enough.
        for (int i = 0; i < 60 * 60 && tape.Endings.Count == 0; i++) Step();
        // An upload asked for while the last one is still out is dropped (the next game over or scene load sends the
        // best again): once the board is idle, send it as they do, and wait for the answer.
        var board = LeaderboardUI.Instance.Wired();
        var client = SceneObject.FindObjectOfType<Online.LeaderboardClient>().Wired();
        void Settle()
        {
            // The uploads run off the main thread: frames go on until their answers are taken up.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while ((client.RequestsInFlight > 0 || board.gs != LeaderboardUI.gameState.waiting) && wall.Elapsed.TotalSeconds < 10)
            {
                Step();
                Thread.Sleep(1);
            }
        }
        Settle();
        board.SubmitScore();
        Settle();
        tape.LastSave.Wait();
        string dailyTable = DailyRun.Board(folder).Wired().AddScoreAsync("Ann", -1, default).Result;
        string classic = Online.LeaderboardBackend.Shared.AddScoreAsync("Ann", -1, default).Result;
        return (pieces, tape, DailyRun.Best, GlobalValue.BestDistance, dailyTable, classic);
    }

    [Fact]
    public void Daily_plays_the_days_track_whatever_came_before_with_its_own_best_and_replay()
    {
        string a = Directory.CreateTempSubdirectory().FullName, b = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var first = PlayDaily(seed: 5, menuFrames: 10, a);
            var second = PlayDaily(seed: 77, menuFrames: 200, b);
            Assert.Equal(first.Tape.Endings[0].Distance, second.Tape.Endings[0].Distance);
            Assert.NotEmpty(first.Pieces);
            Assert.Equal(first.Pieces, second.Pieces);

            Assert.True(first.Tape.Endings.Count > 0, "the daily run never ended");
            var ended = first.Tape.Endings[0];
            Assert.True(ended.Distance > 0);
            Assert.Equal(ended.Distance, first.DailyBest);
            Assert.Equal(0, first.ClassicBest);
            Assert.False(File.Exists(Path.Combine(a, RunTape.BestFile)));

            // The day's own board has the run; the classic board (given the classic best, 0, from the menu) has not.
            Assert.Contains($"Ann|{ended.Distance}|", first.DailyTable);
            Assert.DoesNotContain($"Ann|{ended.Distance}|", first.ClassicTable);

            var kept = ReplayFormat.ReadFile(Path.Combine(a, DailyRun.ReplayFile));
            Assert.Equal(DailyRun.Today, kept.DailyDate);
            Assert.NotEmpty(kept.Ghost);
            var again = ReplayRun.Check(kept);
            Assert.True(again.Matches, again.Text);
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }
}
