/*
 * Drives HandleSpawnAndSpeed with tiny made-up pieces and checks which pieces it lays, when and
 * where. The constructor builds the game manager, start point and spawner; a test then sets its
 * waves, steps once, calls StartGame and lets Run advance the frames. Run records the name of each
 * new child in laid and frees room by destroying the oldest child, so the tests can read the
 * laying order even after pieces are gone.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Track;

public class SpawnerTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();
    readonly GameManager gm;
    readonly HandleSpawnAndSpeed spawner;
    readonly List<string> laid = new();
    /// <summary>
    /// Remembers pieces by object, so one that stays alive over many frames is recorded once.
    /// </summary>
    readonly HashSet<SceneObject> seen = new();

    /// <summary>
    /// The End child sits at local -y by the given length, and the next piece is expected to start
    /// there.
    /// </summary>
    static Template Piece(string name, float length) => new(name, () =>
    {
        var root = new SceneObject(name);
        var end = new SceneObject("End", root.Transform);
        end.Transform.LocalPosition = new Vector3(0, -length, 0);
        return root;
    });

    public SpawnerTests()
    {
        gm = new SceneObject("GameManager").AddComponent<GameManager>();
        var begin = new SceneObject("BeginPoint");
        begin.Transform.Position = new Vector3(0, -7, 7);
        spawner = new SceneObject("Spawner").AddComponent<HandleSpawnAndSpeed>(s =>
        {
            s.beginPointSpawn = begin.Transform;
            s.nextLevelPath = Piece("gate", 5);
            s.pathGroup1 = new[] { new WeightedObject(Piece("easy", 10)) };
            // A group weight of 0 falls back to the template's own weight. That is 0 here, so the
            // hard piece stays out of the draw until a wave gives its group a positive weight.
            s.pathGroup2 = new[] { new WeightedObject(Piece("hard", 10), 0f) };
            s.spawnBuilding = false;
        });
    }

    /// <summary>Runs frames, noting each new piece, and removes the oldest whenever <paramref name="keep"/> are alive.</summary>
    void Run(double seconds, int keep = 12)
    {
        // Frames last 1/60 s and the cast drops any fraction: 0.45 s is 27 frames.
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            var t = spawner.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (seen.Add(t.GetChild(i).SceneObject)) laid.Add(t.GetChild(i).SceneObject.Name);
            Assert.True(t.ChildCount <= 12, $"{t.ChildCount} pieces alive");
            // With keep at 99 this never runs, since the check above limits the count to twelve;
            // the track then fills up and laying stops.
            if (t.ChildCount >= keep) SceneObject.Destroy(t.GetChild(0).SceneObject);
        }
    }

    [Fact]
    public void Each_level_is_a_gate_then_its_segments_and_gates_stop_after_the_last_wave()
    {
        // The waves ask for 2, 0 and 3 segments, giving gate, easy, easy, then a lone gate, then
        // gate and hard pieces. Hard pieces go on past the third because no further wave brings a
        // gate. The infinite weight makes the hard group win whatever the easy one weighs.
        spawner.updateWaves = new[]
        {
            new UpdateWave { spawnPaths = 2, speedBallAllow = 11, rateRotate = 5, velocityContactPath = new Vector3(0, -5, 5), path2Weight = 0 },
            new UpdateWave { spawnPaths = 0, speedBallAllow = 22, path2Weight = 0 },
            new UpdateWave { spawnPaths = 3, speedBallAllow = 33, path1Weight = 0, path2Weight = float.PositiveInfinity },
        };
        host.Step();
        gm.StartGame();
        Assert.Equal(11, gm.speedBallAllow); // the first wave applies at once
        Assert.Equal(new Vector3(0, -5, 5), gm.vecBallHitPath);
        // Keeping at most six alive stays clear of the limit of twelve, so laying is not held up
        // during the 12 s.
        Run(12, keep: 6);
        Assert.Equal(new[] { "gate", "easy", "easy", "gate", "gate", "hard", "hard", "hard", "hard", "hard" }, laid.Take(10));
        Assert.Equal(3, laid.Count(n => n == "gate"));
        Assert.Equal(33, gm.speedBallAllow);
        Assert.Equal(4, spawner.currentLevel);
    }

    [Fact]
    public void Pieces_follow_each_other_end_to_start_at_one_every_half_second_and_stop_at_twelve()
    {
        spawner.updateWaves = new[] { new UpdateWave { spawnPaths = 30 } };
        host.Step();
        gm.StartGame();
        Run(0.45, keep: 99);
        // Only 0.45 s have passed, and the first piece is due after a wait of 0.5 s.
        Assert.Empty(laid);
        Run(2.1, keep: 99);
        Assert.Equal(5, laid.Count); // at 0.5, 1.0, 1.5, 2.0 and 2.5 s
        Run(10, keep: 99);
        Assert.Equal(12, spawner.Transform.ChildCount);
        var t = spawner.Transform;
        for (int i = 1; i < t.ChildCount; i++)
        {
            var end = t.GetChild(i - 1).Find("End").Wired().Position;
            Assert.True(Vector3.Distance(end, t.GetChild(i).Position) < 1e-3f);
        }
        Assert.Equal(new Vector3(0, -7, 7), t.GetChild(0).Position);
        // Laid with the fixed piece rotation, so a local -y end runs down the slope.
        var along = Vector3.Normalize(t.GetChild(1).Position - t.GetChild(0).Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), along) < 1e-3f, along.ToString());
        int before = laid.Count;
        Run(2, keep: 99);
        Assert.Equal(before, laid.Count);
        // Removing one piece brings the count to eleven, and 0.55 s is enough for one wait of half
        // a second but not for two.
        SceneObject.Destroy(t.GetChild(0).SceneObject);
        Run(0.55, keep: 99);
        Assert.Equal(before + 1, laid.Count);
    }

    [Fact]
    public void Nothing_is_laid_when_no_weight_is_positive_not_even_a_gate()
    {
        // The template weight is 0 as well, because a group weight of 0 alone would fall back to
        // it and the piece could still be drawn.
        spawner.pathGroup1 = new[] { new WeightedObject(Piece("easy", 10), 0) };
        spawner.pathGroup2 = Array.Empty<WeightedObject>();
        spawner.updateWaves = new[] { new UpdateWave { path1Weight = 0 } };
        host.Step();
        gm.StartGame();
        Run(5);
        Assert.Empty(laid);
    }

    [Fact]
    public void A_group_weight_of_zero_hands_the_choice_back_to_each_template()
    {
        spawner.pathGroup1 = new[] { new WeightedObject(Piece("a", 1), 2f), new WeightedObject(Piece("b", 1), 0f) };
        spawner.path1Weight = 0;
        spawner.UpdatePathAndWeight();
        // Entries follow the order of the groups: a, b, then the hard piece from the constructor.
        Assert.Equal(new[] { 2f, 0f, 0f }, spawner.weights);
        spawner.path1Weight = 3;
        spawner.UpdatePathAndWeight();
        // A positive group weight replaces the weights of its templates, so b rises from 0 to 3
        // too.
        Assert.Equal(new[] { 3f, 3f, 0f }, spawner.weights);
        Assert.Equal(3, spawner.paths.Count);
    }

    [Fact]
    public void Laying_idles_outside_play_but_finishes_a_piece_whose_wait_had_begun()
    {
        spawner.updateWaves = new[] { new UpdateWave() };
        host.Step();
        gm.StartGame();
        Run(0.3);
        // Play stops 0.3 s into the first wait. The piece due at 0.5 s still arrives, and the next
        // 3 s add nothing.
        gm.state = GameManager.State.Falling;
        Run(0.3);
        Assert.Single(laid);
        Run(3);
        Assert.Single(laid);
    }
}
