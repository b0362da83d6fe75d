using System.Numerics;
using Rollway.Content;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Track;

/// <summary>The built-in player's reading of the track: where moving traps will be, and the course it plans.</summary>
public class BuiltInPlayerTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();
    readonly SceneObject spawner = new("Spawner");

    /// <summary>A straight piece built in the track frame and laid as the spawner lays it, with the given content.</summary>
    PieceView Piece(Action<PieceBuilder> content, float length = 30f)
    {
        var t = new Template("Probe", () =>
        {
            var p = new PieceBuilder("Probe", PieceBuilder.LaidFrame);
            p.Surface(0, length);
            content(p);
            p.End();
            return p.Root;
        });
        t.Clone(Vector3.Zero, Mathf.Euler(-45, 0, 0), spawner.Transform);
        host.Step();
        var sense = new TrackSense();
        sense.Refresh(spawner.Transform);
        return Assert.Single(sense.Pieces);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.7f)]
    [InlineData(false, 3.9f)]
    public void A_sliding_trap_is_told_ahead_where_its_own_motion_takes_it(bool towardsA, float start)
    {
        var o = new SceneObject("Block");
        var trap = o.AddComponent<MovingBoxTrap>(m => { m.move2A = towardsA; m.randomAxisMin = m.randomAxisMax = start; m.movingSpeed = 2.5f; });
        host.Step();
        var predicted = new List<float>();
        // Over the player's look-ahead (a little more than a second), which holds one turn at most.
        for (int f = 1; f <= 72; f++) predicted.Add(Hazard.SlideAhead(trap, f / 60f));
        for (int f = 1; f <= 72; f++)
        {
            host.Step();
            // The trap turns up to one frame's step past a turning point and the forecast on it: after a turn they
            // differ by up to twice that step.
            Assert.InRange(MathF.Abs(trap.Coordinate - predicted[f - 1]), 0f, 2f * 2.5f / 60f + 1e-4f);
        }
    }

    [Fact]
    public void A_parting_pair_is_seen_where_it_will_stand_when_the_ball_gets_there()
    {
        var view = Piece(p => p.PartingPair(20, 0.28f, 1.1f, 4f, 4f));
        var right = view.Hazards.Single(h => h.FootprintNow().C.X > 0);
        float pairS = right.FootprintNow().C.Y;
        // 12 ahead at 15 a second: armed 5.5 short of the ball, it has long finished when the ball arrives.
        var slow = right.FootprintAt(12f / 15f, pairS - 12f, 15f);
        Assert.Equal(1.1f, slow.C.X, 2);
        // At 40 a second the ball comes 0.16 s after it sets the pair off: the 0.25 s move is not done.
        var fast = right.FootprintAt(12f / 40f, pairS - 12f, 40f);
        Assert.InRange(fast.C.X, 0.5f, 0.9f);
        Assert.Equal(0.28f, right.FootprintNow().C.X, 2);
    }

    [Fact]
    public void A_ball_an_earlier_game_left_where_the_pair_stands_does_not_set_it_off()
    {
        // The world of a test run before, its game manager's ball standing where the pair is laid: the pair must
        // not take it for the ball of its own world.
        _ = new Traps.TrapRig(new Vector3(0, -14.1f, 14.1f));
        new BuiltInPlayerTests().A_parting_pair_is_seen_where_it_will_stand_when_the_ball_gets_there();
    }

    float PlanThrough(PieceView view, float u, float speed, float atS)
    {
        var planner = new LanePlanner();
        var sense = new TrackSense();
        sense.Refresh(spawner.Transform);
        planner.Plan(sense, u, 1f, speed, 34f);
        int row = 0;
        while (row < planner.Rows - 1 && planner.RowS(row) < atS) row++;
        return planner.PathAt(row);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(-1.2f)]
    public void The_plan_passes_a_block_with_room_to_spare_and_stays_on_the_track(float blockX)
    {
        var view = Piece(p => p.Obstacle(18, blockX, 1f, 1f, 0.8f));
        float s = view.Hazards[0].FootprintNow().C.Y;
        float u = PlanThrough(view, 0.2f, 18f, s);
        Assert.True(MathF.Abs(u - blockX) >= 0.46f + 0.5f + 0.05f, $"passes the block at {blockX} at {u}");
        Assert.InRange(u, -1.35f, 1.35f);
    }

    [Fact]
    public void The_plan_heads_for_the_middle_of_a_pair_that_will_have_parted()
    {
        var view = Piece(p => p.PartingPair(22, 0.28f, 1.1f, 4f, 4f));
        float s = view.Hazards[0].FootprintNow().C.Y;
        float u = PlanThrough(view, 1.2f, 16f, s);
        Assert.InRange(u, -0.3f, 0.3f);
    }

    /// <summary>
    /// A person (a novice's reaction and look-ahead, without the aim's wobble) rolling at 10 a second straight at a
    /// block: what the planned place is frame by frame, and when the block came within sight.
    /// </summary>
    static (List<(double t, float planned, int keys)> frames, double seenAt) RollTowards(PieceView view, Persona who, float startAhead)
    {
        const float speed = 10f;
        var person = new PersonSteering(who, 1);
        var sense = new TrackSense();
        var block = view.Hazards[0].FootprintNow();
        float near = block.C.Y - block.Radius;
        double seenAt = double.NaN;
        var frames = new List<(double, float, int)>();
        sense.Refresh(view.Piece.Wired().Transform.Parent.Wired());
        for (int f = 0; f < 90; f++)
        {
            double t = f / 60.0;
            float s = near - startAhead + speed * (float)t;
            if (double.IsNaN(seenAt) && near - s <= speed * who.LookSeconds) seenAt = t;
            int keys = person.Steer(sense, 0f, s, speed, 0f, 7.25f, Input.AxisSensitivity, t);
            frames.Add((t, person.PlannedX, keys));
        }
        return (frames, seenAt);
    }

    [Fact]
    public void A_person_ignores_a_block_beyond_their_look_ahead_and_acts_on_it_a_reaction_time_after_it_comes_into_view()
    {
        var view = Piece(p => p.Obstacle(25, 0, 1f, 1f, 0.8f), 40f);
        var who = Persona.Novice with { AimError = 0f };
        var (frames, seenAt) = RollTowards(view, who, 12f);
        // 12 ahead at 10 a second: out of the novice's sight (8) for 0.4 s.
        Assert.InRange(seenAt, 0.39, 0.42);
        foreach (var (t, planned, keys) in frames)
        {
            if (t >= seenAt + who.ReactionSeconds - 1e-6) break;
            Assert.True(MathF.Abs(planned) < 0.01f && keys == 0, $"at {t:0.000} s, before knowing of the block, the person steers (to {planned}, keys {keys})");
        }
        // Within a frame of the reaction time they move off the line, and the keys follow.
        var acted = frames.First(f => MathF.Abs(f.planned) > 0.1f);
        Assert.InRange(acted.t, seenAt + who.ReactionSeconds - 1e-6, seenAt + who.ReactionSeconds + 1.5 / 60);
        Assert.Contains(frames, f => f.t >= acted.t && f.keys != 0);
    }
}
