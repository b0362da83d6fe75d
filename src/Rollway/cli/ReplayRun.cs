using System.Diagnostics.CodeAnalysis;
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Cli;

/// <summary>What a replay came to: the kept run as it played again, and whether it is the run the file recorded.</summary>
public sealed record ReplayResult(Recording Recording, int FramesPlayed, int FirstDifferentFrame, RecordedOutcome? Run, ulong StateHash)
{
    /// <summary>The same frames bit for bit (the fingerprint) and the same distance, levels and diamonds.</summary>
    public bool Matches =>
        FirstDifferentFrame == 0 && Run == Recording.Outcome;

    /// <summary>The check's lines: the run as replayed, then whether it matches the file, or where it first went its own way.</summary>
    public string Text
    {
        get
        {
            var o = Recording.Outcome;
            string played = Run is RecordedOutcome r
                ? $"distance {r.Distance}, levels {r.LevelsPassed}, diamonds {r.Diamonds}"
                : "the run did not end where it was recorded to";
            if (Matches) return $"{played}\nthe replay matches the recording ({FramesPlayed} frames, stateHash {StateHash:x16})";
            string where = FirstDifferentFrame > 0 ? $"first differs at frame {FirstDifferentFrame} of {FramesPlayed}" : "the frames match but the run's end does not";
            return $"{played}\nthe replay diverges: {where}; the file recorded distance {o.Distance}, levels {o.LevelsPassed}, diamonds {o.Diamonds}, stateHash {o.StateHash:x16}, this run {StateHash:x16}";
        }
    }
}

/// <summary>Plays a replay file: on the headless host as a check of the run it records, or in the window as a film.</summary>
public static class ReplayRun
{
    /// <summary>The exit code of a replay that plays another run than the file records.</summary>
    public const int Diverged = 3;

    /// <summary>--headless --replay: plays the file, prints the run and whether it matches; 0 when it does, 3 when not, 2 for a bad file.</summary>
    public static int Headless(LaunchOptions options)
    {
        if (options.ReplayPath is not { } path || !TryRead(path, out var recording)) return 2;
        // The check prints its result alone; the game's own lines stay out of it unless they are errors.
        Log.ConsoleLevel = LogLevel.Error;
        var result = Check(recording);
        Console.WriteLine(result.Text);
        return result.Matches ? 0 : Diverged;
    }

    internal static bool TryRead(string path, [NotNullWhen(true)] out Recording? recording)
    {
        try
        {
            recording = ReplayFormat.ReadFile(path);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"rollway: replay {path}: {e.Message}");
            recording = null;
            return false;
        }
        if (recording.BuildVersion != GameVersion.Text)
            Console.Error.WriteLine($"rollway: replay {path} was recorded by version {recording.BuildVersion}, this is {GameVersion.Text}: it may play differently");
        return true;
    }

    /// <summary>Plays the recording on a headless host of its own up to the end of its kept run.</summary>
    public static ReplayResult Check(Recording recording)
    {
        using var host = new HeadlessHost();
        var (tape, _) = Prepare(host.Engine, host.HeadlessPlatform, recording, live: null, scratch: null);
        int end = recording.Outcome.EndFrame, firstDifferent = 0;
        for (int i = 0; i < end; i++)
        {
            var f = recording.Frames[i];
            host.Engine.RunFrame(f.Delta, f.Real);
            tape.EndFrame(f.Delta);
            if (firstDifferent == 0 && (byte)tape.Hash.Value != f.Check) firstDifferent = i + 1;
        }
        // A run kept when its session's time ran out ends with no game over: it is how it stands at the last frame.
        var run = KeptRun(tape, recording) ?? (tape.RunSoFar() is RecordedOutcome soFar && soFar.StartFrame == recording.Outcome.StartFrame ? soFar : null);
        return new ReplayResult(recording, end, firstDifferent, run, tape.Hash.Value);
    }

    /// <summary>Sets the engine up as the recorded launch was and starts the session, its input played from the recording.</summary>
    internal static (RunTape Tape, ReplayInput Input) Prepare(GameEngine engine, IPlatformBackend platform, Recording recording, IInputBackend? live, string? scratch)
    {
        engine.StoreBackend = Sessions.StoreOf(recording);
        var shown = new ReplayPlatform(platform, recording.WindowWidth, recording.WindowHeight);
        Platform.Backend = shown;
        var input = new ReplayInput(recording, shown, live);
        Input.Backend = input;
        var tape = GameApp.Start(engine, LaunchOptions.Parse([]), scratch, recording, input);
        // Scores of a replay go nowhere but a board in memory.
        Online.LeaderboardBackend.Shared = new Online.LocalBoardTransport(null);
        return (tape, input);
    }

    /// <summary>The replayed run that started and ended where the file's kept run did.</summary>
    static RecordedOutcome? KeptRun(RunTape tape, Recording recording)
    {
        foreach (var e in tape.Endings)
            if (e.StartFrame == recording.Outcome.StartFrame && e.EndFrame == recording.Outcome.EndFrame) return e;
        return null;
    }
}
