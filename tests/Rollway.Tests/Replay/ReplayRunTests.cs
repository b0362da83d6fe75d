using Rollway.Cli;
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Tests.Replay;

/// <summary>
/// Sessions recorded on the headless host with uneven frame times (the built-in player steering: the expert by tilt,
/// people at the keys) play again to the same run bit for bit; a replay with one frame's input changed goes its own way.
/// </summary>
public class ReplayRunTests
{
    /// <summary>Plays a session with frames of 1/120 s to 1/24 s (and now and then a long stall) until the first run has ended with a best, then a moment more.</summary>
    static Recording RecordUnevenly(string[] args, int seed, string folder)
    {
        var host = new HeadlessHost(new MemoryStore());
        var tape = GameApp.Start(host.Engine, LaunchOptions.Parse(args), folder);
        var clock = new RandomStream((ulong)seed, 99);
        double real = 0;
        int after = 90;
        for (int frame = 0; frame < 60 * 60 * 8 && after > 0; frame++)
        {
            double dt = clock.Chance(0.01f) ? 0.25 : 1.0 / clock.Range(24f, 120f);
            real += dt;
            host.Engine.RunFrame(dt, real);
            tape.EndFrame(dt);
            if (tape.Endings.Count > 0) after--;
        }
        tape.LastSave.Wait();
        Assert.True(tape.Endings.Count > 0, "the run never ended");
        return ReplayFormat.ReadFile(Path.Combine(folder, RunTape.BestFile));
    }

    public static TheoryData<string, int> Players => new()
    {
        { "expert", 21 }, { "novice", 1 }, { "casual", 2 }, { "skilled", 3 }, { "novice", 4 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void An_uneven_session_replays_to_the_same_run_and_one_changed_frame_diverges(string player, int seed)
    {
        string folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var recording = RecordUnevenly(["--autoplay", player, "--seed", seed.ToString()], seed, folder);
            var o = recording.Outcome;
            Assert.True(o.Distance > 0 && o.EndFrame > o.StartFrame);

            var again = ReplayRun.Check(recording);
            Assert.True(again.Matches, again.Text);
            Assert.Equal(o, again.Run);

            // One frame in the middle of the run, changed: a person's right key held, the expert's tilt pushed over.
            int at = (o.StartFrame + o.EndFrame) / 2;
            int first, last;
            if (player == "expert")
            {
                // A physics step about as far into the recording as the frame is (the clamp and pauses make it inexact).
                double until = 0;
                for (int i = 0; i <= at; i++) until += Math.Min(recording.Frames[i].Delta, GameTime.MaximumDeltaTime);
                int step = (int)(until / GameTime.FixedDeltaTime);
                recording.StepTilts[step] = recording.StepTilts[step] > 0 ? -1f : 1f;
                (first, last) = (o.StartFrame, o.EndFrame);
            }
            else
            {
                var bytes = (byte[])recording.Frames[at].Input.Clone();
                bool held = recording.Layout.Key(bytes, (int)Key.Right, InputLayout.Edge.Down);
                recording.Layout.SetKey(bytes, (int)Key.Right, InputLayout.Edge.Down, !held);
                recording.Frames[at].Input = bytes;
                // The key moves the steering axis in that very frame.
                (first, last) = (at + 1, at + 3);
            }
            string changed = Path.Combine(folder, "changed.replay");
            ReplayFormat.WriteFile(recording, changed);
            var diverged = ReplayRun.Check(ReplayFormat.ReadFile(changed));
            Assert.False(diverged.Matches);
            Assert.InRange(diverged.FirstDifferentFrame, first, last);
            Assert.Equal(ReplayRun.Diverged, ReplayRun.Headless(LaunchOptions.Parse(["--headless", "--replay", changed])));
        }
        finally { Directory.Delete(folder, true); }
    }
}
