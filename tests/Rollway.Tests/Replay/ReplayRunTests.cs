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
        using var host = new HeadlessHost(new MemoryStore());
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
                recording.Frames[at] = recording.Frames[at] with { Input = bytes };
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

public class GhostTests
{
    /// <summary>Plays a session of the expert for a number of frames in a data folder; answers its fingerprint and the ghost's state half-way.</summary>
    static (ulong Hash, bool Rolled, float GhostToBall) Play(string folder, int seed, int frames)
    {
        using var host = new HeadlessHost(new MemoryStore());
        var tape = GameApp.Start(host.Engine, LaunchOptions.Parse(["--autoplay", "--seed", seed.ToString()]), folder);
        bool rolled = false;
        float apart = float.NaN;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            tape.EndFrame(host.FrameSeconds);
            var ghost = SceneObject.FindObjectOfType<GhostBall>();
            var gm = GameManager.Instance;
            if (ghost != null && ghost.Rolling && gm?.Ball != null && gm.state == GameManager.State.Playing)
            {
                rolled = true;
                apart = Math.Abs(ghost.Transform.Position.Z - gm.Ball.Transform.Position.Z);
            }
        }
        return (tape.Hash.Value, rolled, apart);
    }

    /// <summary>A novice's first run on seed 3 ends early and is kept as the best.</summary>
    static void KeepANovicesFirstRun(string folder)
    {
        using var host = new HeadlessHost(new MemoryStore());
        var tape = GameApp.Start(host.Engine, LaunchOptions.Parse(["--autoplay", "novice", "--seed", "3"]), folder);
        for (int i = 0; i < 60 * 120 && tape.Endings.Count == 0; i++)
        {
            host.Step();
            tape.EndFrame(host.FrameSeconds);
        }
        tape.LastSave.Wait();
    }

    [Fact]
    public void The_ghost_of_the_seeds_best_rolls_beside_the_ball_and_touches_nothing()
    {
        string kept = Directory.CreateTempSubdirectory().FullName, empty = Directory.CreateTempSubdirectory().FullName;
        try
        {
            KeepANovicesFirstRun(kept);
            Assert.True(File.Exists(Path.Combine(kept, RunTape.BestFile)));

            var withGhost = Play(kept, 3, 1500);
            var without = Play(empty, 3, 1500);
            Assert.True(withGhost.Rolled, "no ghost on a run of the kept run's seed");
            Assert.False(without.Rolled);
            Assert.InRange(withGhost.GhostToBall, 0f, 40f);
            Assert.Equal(without.Hash, withGhost.Hash);
            // Another seed's run has no ghost.
            Assert.False(Play(kept, 4, 600).Rolled);
        }
        finally
        {
            Directory.Delete(kept, true);
            Directory.Delete(empty, true);
        }
    }
}
