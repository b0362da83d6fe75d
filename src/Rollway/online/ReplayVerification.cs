using Rollway.Cli;
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Online;

/// <summary>What a replay came to when it was played again: whether it is the run it records, and whether that run was a daily run.</summary>
/// <param name="Matches">Every frame the same, bit for bit, and the kept run ended where and as the file records.</param>
/// <param name="Daily">The kept run was a daily run (its track the one of the file's day).</param>
/// <param name="Run">The kept run as it played again, or null when it did not end where the file says.</param>
/// <param name="FirstDifferentFrame">The first frame whose fingerprint differs (1-based), or 0.</param>
public sealed record ReplayVerdict(bool Matches, bool Daily, RecordedOutcome? Run, int FirstDifferentFrame);

/// <summary>
/// The game's side of a board that verifies scores: reads a replay as untrusted bytes and plays it again on a headless
/// host of its own (an engine per call, so calls may run side by side on as many threads), stopping at the first frame
/// that goes its own way.
/// </summary>
public static class ReplayVerification
{
    /// <summary>The version a replay must have been recorded by to be played here.</summary>
    public static string BuildVersion => GameVersion.Text;

    /// <summary>The largest replay file the game reads.</summary>
    public const int MaxFileBytes = ReplayFormat.MaxFileBytes;

    /// <summary>The most frames a replay file holds.</summary>
    public const int MaxFrames = ReplayFormat.MaxFrames;

    /// <summary>The recording in <paramref name="bytes"/>; throws <see cref="ReplayFormatException"/> with a one-line reason when they are none.</summary>
    public static Recording Read(ReadOnlySpan<byte> bytes)
    {
        var r = ReplayFormat.Read(bytes);
        var o = r.Outcome;
        if (o.EndFrame <= 0 || o.EndFrame > r.Frames.Count || o.StartFrame < 0 || o.StartFrame >= o.EndFrame)
            throw new ReplayFormatException("its kept run does not lie within its frames");
        return r;
    }

    /// <summary>Frames to play to the end of the kept run.</summary>
    public static int FramesToPlay(Recording recording) => recording.Outcome.EndFrame;

    /// <summary>Plays the recording to the end of its kept run; <paramref name="cancel"/> is heeded between frames.</summary>
    public static ReplayVerdict Replay(Recording recording, CancellationToken cancel)
    {
        var o = recording.Outcome;
        using var host = new HeadlessHost(Sessions.StoreOf(recording));
        var (tape, _) = ReplayRun.Prepare(host.Engine, host.HeadlessPlatform, recording, live: null, scratch: null);
        for (int i = 0; i < o.EndFrame; i++)
        {
            if ((i & 255) == 0) cancel.ThrowIfCancellationRequested();
            var f = recording.Frames[i];
            host.Engine.RunFrame(f.Delta, f.Real);
            tape.EndFrame(f.Delta);
            // Nothing after a frame that differs can make the run the recorded one.
            if ((byte)tape.Hash.Value != f.Check) return new ReplayVerdict(false, false, null, i + 1);
        }
        RecordedOutcome? run = null;
        foreach (var e in tape.Endings)
            if (e.StartFrame == o.StartFrame && e.EndFrame == o.EndFrame) run = e;
        return new ReplayVerdict(run == o, DailyRun.Active, run, 0);
    }
}
