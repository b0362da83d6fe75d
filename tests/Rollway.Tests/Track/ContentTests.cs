using System.Numerics;
using Rollway.Content;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Track;

/// <summary>The track's content: what every template must be for the spawner, the remover and the ball, and the wave table's rise.</summary>
public class ContentTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    static IEnumerable<WeightedObject> AllSegments() => TrackPieces.Group1.Concat(TrackPieces.Group2).Concat(TrackPieces.Group3);

    public static IEnumerable<object[]> Segments() => AllSegments().Select(w => new object[] { w.template.Wired().Name });

    static Template Named(string name) => name == TrackPieces.Gate.Name ? TrackPieces.Gate : AllSegments().First(w => w.template.Wired().Name == name).template.Wired();

    /// <summary>A piece laid as the spawner lays it, its first frame run.</summary>
    SceneObject Lay(Template t)
    {
        var spawner = new SceneObject("Spawner");
        var piece = t.Clone(new Vector3(0, -10, 10), Mathf.Euler(-45, 0, 0), spawner.Transform);
        host.Step();
        return piece;
    }

    [Fact]
    public void There_are_at_least_24_segments_over_three_groups_each_named_once()
    {
        var names = AllSegments().Select(w => w.template.Wired().Name).ToList();
        Assert.True(names.Count >= 24, $"{names.Count} segments");
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(new[] { TrackPieces.Group1, TrackPieces.Group2, TrackPieces.Group3 }, g => Assert.True(g.Length >= 8));
    }

    [Theory]
    [MemberData(nameof(Segments))]
    [InlineData("NextLevelGate")]
    public void A_piece_ends_in_its_End_child_has_its_surfaces_directly_under_its_root_and_is_shorter_than_the_remover_rides_behind(string name)
    {
        int errors = Log.ErrorCount;
        var piece = Lay(Named(name));
        var end = piece.Transform.Find("End");
        Assert.NotNull(end);
        var surfaces = piece.GetComponentsInChildren<Collider>().Where(c => c.CompareTag("Path")).ToList();
        Assert.NotEmpty(surfaces);
        Assert.All(surfaces, c => Assert.Same(piece.Transform, c.Transform.Parent));
        Assert.All(surfaces, c => Assert.False(c.IsTrigger));
        // Down the slope from the piece's start to its end: the remover takes a piece when it meets any of its
        // surfaces, so a piece as long as the remover's distance would vanish under the ball.
        var down = Vector3.Normalize(new Vector3(0, -1, 1));
        float length = Vector3.Dot(end.Position - piece.Transform.Position, down);
        Assert.InRange(length, 10f, TrackPieces.RemoverBehind - 4f);
        Assert.Equal(errors, Log.ErrorCount); // no trap set up wrong (turning points out of order)
    }

    [Fact]
    public void Every_trap_and_decoration_is_used_and_pads_and_diamonds_are_animated()
    {
        var used = new HashSet<Type>();
        foreach (var w in AllSegments())
        {
            // Counted before the first frame: a rocking block that draws no rocking removes its component when it first runs.
            var piece = w.template.Wired().Clone(new Vector3(0, -10, 10), Mathf.Euler(-45, 0, 0), new SceneObject("Spawner").Transform);
            foreach (var b in piece.GetComponentsInChildren<Behaviour>(true)) used.Add(b.GetType());
            host.Step();
            foreach (var pad in piece.GetComponentsInChildren<Collider>().Where(c => c.CompareTag("Boost") || c.CompareTag("Boost II")))
                Assert.NotNull(pad.GetComponentInChildren<OffsetTexture>());
            foreach (var d in piece.GetComponentsInChildren<Collider>().Where(c => c.CompareTag("Dinamond")))
                Assert.NotNull(d.GetComponentInChildren<AutoRotateAround>());
        }
        var wanted = new[]
        {
            typeof(DepartBoxTrap), typeof(MovingBoxTrap), typeof(RandomBoxItem), typeof(AutoRotate), typeof(AutoRotateAround),
            typeof(OffsetTexture), typeof(SetRandomLocalPosition), typeof(SetupPosAndRotate),
        };
        Assert.All(wanted, t => Assert.Contains(t, used));
    }

    [Fact]
    public void Level_by_level_the_speeds_the_rocking_and_the_share_of_hard_pieces_rise()
    {
        var waves = Waves.Make();
        Assert.Equal(Waves.Count, waves.Length);
        float n1 = TrackPieces.Group1.Length, n2 = TrackPieces.Group2.Length, n3 = TrackPieces.Group3.Length;
        float HardShare(UpdateWave w) => w.path3Weight * n3 / (w.path1Weight * n1 + w.path2Weight * n2 + w.path3Weight * n3);
        for (int i = 1; i < waves.Length; i++)
        {
            UpdateWave a = waves[i - 1], b = waves[i];
            Assert.True(b.speedBallAllow > a.speedBallAllow, $"speed cap of level {i + 1}");
            Assert.True(b.velocityContactPath.Length() > a.velocityContactPath.Length(), $"contact speed of level {i + 1}");
            Assert.True(b.rateRotate > a.rateRotate, $"rocking of level {i + 1}");
            Assert.True(HardShare(b) > HardShare(a), $"hard share of level {i + 1}");
            Assert.True(b.spawnPaths >= a.spawnPaths);
        }
        foreach (var w in waves)
        {
            // Capped balls are sent straight down the slope, slower than the cap.
            Assert.True(w.velocityContactPath.Length() < w.speedBallAllow);
            Assert.Equal(0f, w.velocityContactPath.X);
            Assert.Equal(-w.velocityContactPath.Y, w.velocityContactPath.Z, 4);
            // A group weight of 0 would hand the choice to the templates' own weights, which are 0: the group is left out.
            Assert.True(w.path1Weight > 0 || AllSegments().Take(TrackPieces.Group1.Length).All(o => o.weight == 0));
        }
    }
}
