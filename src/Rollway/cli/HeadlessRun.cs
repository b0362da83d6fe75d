using Rollway.Engine;

namespace Rollway.Cli;

/// <summary>Runs the game on the headless host for a number of frames or seconds of game time, then writes the report.</summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options) => GameApp.InDataFolder(options, Play);

    static int Play(LaunchOptions options, string dataDir, IStore store)
    {
        using var host = new HeadlessHost(store);
        var engine = host.Engine;
        Replay.RunTape tape;
        try
        {
            tape = GameApp.Start(engine, options, dataDir);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"rollway: {e.Message}");
            return 2;
        }
        int expected = options.Frames ?? (int)Math.Ceiling((options.Seconds ?? 0) * 60);
        var stats = new FrameStats(expected);
        // A run stopped by a zero time scale still ends: real time may run to ten times the asked game time.
        double realLimit = options.Seconds is double s ? s * 10 + 60 : double.MaxValue;
        bool limited = false;
        while (!engine.QuitRequested)
        {
            if (options.Frames is int f && host.Frames >= f) { limited = true; break; }
            if (options.Seconds is double secs && GameTime.GameSeconds >= secs - 1e-9) { limited = true; break; }
            if (host.RealSeconds >= realLimit)
            {
                Log.Warning($"game time stood still; stopped after {host.RealSeconds:0} s of real time");
                break;
            }
            host.Step();
            stats.FrameDone(engine);
            tape.EndFrame(host.FrameSeconds);
        }
        if (limited) tape.KeepRunSoFar();
        // A best run's replay still being written is finished before the process ends.
        tape.LastSave.Wait();
        GameApp.WriteReport(options, stats, engine, report => report.Set("stateHash", tape.Hash.Text));
        return 0;
    }
}
