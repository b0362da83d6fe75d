using Rollway.Engine;
using Rollway.Online;

namespace Rollway.Leaderboard.Tests;

/// <summary>A headless game with one leaderboard client in its scene, and the log lines written meanwhile.</summary>
sealed class ClientRig : IDisposable
{
    readonly Action<LogLevel, string> listener;

    public ClientRig(ILeaderboardTransport transport)
    {
        Host = new HeadlessHost();
        Client = new SceneObject("Leaderboard").AddComponent<LeaderboardClient>(c => c.Transport = transport);
        // Only this game's lines: tests beside it log too, each from its own engine.
        var engine = Host.Engine;
        listener = (level, line) => { if (GameEngine.Current == engine) lock (Lines) Lines.Add((level, line)); };
        Log.Written += listener;
    }

    public HeadlessHost Host { get; }
    public LeaderboardClient Client { get; }
    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    public List<string> LinesAt(LogLevel level)
    {
        lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Line).ToList();
    }

    /// <summary>Steps frames (sleeping a little between them) until no upload is in flight; false after 10 s of wall time.</summary>
    public bool WaitForAnswers(out int frames)
    {
        frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Client.RequestsInFlight > 0)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Host.Step();
            frames++;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Uploads a score and waits for its answer; asserts that one came.</summary>
    public void Submit(string name, int score)
    {
        // Keep clear of the quick-request guard: more than 2 s of real time since the last upload.
        Host.RunSeconds(2.1);
        Client.AddScore(name, score);
        Assert.True(WaitForAnswers(out _), "no answer within 10 s");
    }

    public void Dispose()
    {
        Log.Written -= listener;
        Host.Dispose();
    }
}
