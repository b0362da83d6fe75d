/*
 * Checks that a track piece taken from the pool a second time matches one built fresh from the
 * same template, whatever was done to it in between. The main theory lays, plays, destroys and
 * relays a piece in one rig, builds the same template in a second rig brought to the same game
 * time and random seed, and compares text dumps of both. The dumps come from Describe, which walks
 * the object tree and reads component fields by reflection. Two further tests cover a track reader
 * that must notice a relaid object, and whole seeded runs played with keeping on and off.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Rollway.Cli;
using Rollway.Content;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.Tests.Traps;

namespace Rollway.Tests.Track;

/// <summary>
/// Pieces taken away behind the ball are kept and laid again: a kept piece, however it was played, must come back as
/// the very piece a new build of its template lays, and a seeded run must play the same frames with them as without.
/// </summary>
public class KeptPieceTests
{
    /// <summary>
    /// The groups hold weighted entries with the template inside, while the gate is a bare template
    /// outside them, so it is appended by hand to be tested as well.
    /// </summary>
    static IEnumerable<Template> AllTemplates() =>
        TrackPieces.Group1.Concat(TrackPieces.Group2).Concat(TrackPieces.Group3).Select(w => w.template.Wired()).Append(TrackPieces.Gate);

    /// <summary>
    /// Test cases carry the name alone, and Named turns it back into a template.
    /// </summary>
    public static IEnumerable<object[]> Templates() => AllTemplates().Select(t => new object[] { t.Name });

    /// <summary>
    /// First means that of two templates sharing a name, the later one would not be tested.
    /// </summary>
    static Template Named(string name) => AllTemplates().First(t => t.Name == name);

    /// <summary>
    /// Both rigs must use the same pose, because the dump prints local and world positions to the
    /// last digit.
    /// </summary>
    static readonly Vector3 LaidAt = new(0, -10, 10);
    static readonly Quaternion LaidRotation = Mathf.Euler(-45, 0, 0);

    // Frames the played piece spends: laid and woken, its traps set off and run out, its pick-ups taken, then its removal.
    const int WokenFrames = 3, TrapFrames = 40, AfterPickups = 10;

    /// <summary>
    /// The two halves have to stay in step: same pose, same seed just before laying, same game time
    /// and same number of frames afterwards. A change to one half needs the matching change in the
    /// other, or the dumps differ for reasons unrelated to the pool.
    /// </summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void A_kept_piece_laid_again_is_the_piece_a_new_build_lays(string name)
    {
        var template = Named(name);
        string again, fresh;
        using (var played = new TrapRig(new Vector3(0, 200, -200)))
        {
            var pool = played.Host.Engine.GetService<TemplatePool>();
            var spawner = new SceneObject("Spawner");
            Rand.Seed(5);
            // Nothing has been kept yet, so this lay is a new build and leaves the Reused count at
            // 0.
            var first = pool.Clone(template, LaidAt, LaidRotation, spawner.Transform);
            played.Step(WokenFrames);
            PlayRough(first, played);
            SceneObject.Destroy(first);
            // Removal is completed by a frame, so the piece can be taken from the pool after this
            // step. It is also the extra 1 in the frame count of the second rig.
            played.Step();
            Assert.True(first.IsDestroyed, "a kept piece is destroyed to whoever still holds it");

            // Playing the first piece may have used up random numbers. Seeding here puts the
            // generator at a known start for whatever the relaid piece draws.
            Rand.Seed(11);
            var second = pool.Clone(template, LaidAt, LaidRotation, spawner.Transform);
            // Without these two checks the test could pass by comparing two new builds, with the
            // pool never having reused anything.
            Assert.Same(first, second);
            Assert.Equal(1, pool.Reused);
            played.Step(WokenFrames);
            again = Describe(second);
        }
        using (var built = new TrapRig(new Vector3(0, 200, -200)))
        {
            var spawner = new SceneObject("Spawner");
            // The same game time as the played engine had when it laid the piece again (rocking and scrolling follow it).
            built.Step(WokenFrames + TrapFrames + AfterPickups + 1);
            // Seeding comes after the 3 + 40 + 10 + 1 = 54 catch-up frames, so nothing drawn
            // during them can shift the numbers the piece gets.
            Rand.Seed(11);
            // Template.Clone is called directly, so this piece is built without going through the
            // pool.
            var piece = template.Clone(LaidAt, LaidRotation, spawner.Transform);
            built.Step(WokenFrames);
            fresh = Describe(piece);
        }
        Assert.Equal(fresh, again);
    }

    /// <summary>Everything play does to a piece: traps set off and finished, pick-ups taken, obstacles switched off by a shield, things added to it.</summary>
    static void PlayRough(SceneObject piece, TrapRig rig)
    {
        // The traps are set off first, while nothing has yet been removed, and then get 40 frames
        // to run.
        foreach (var trap in piece.GetComponentsInChildren<DepartBoxTrap>()) trap.isWorking = true;
        // The second rig catches up by the same constants, so any step added to this method must
        // be added there too.
        rig.Step(TrapFrames);
        foreach (var c in piece.GetComponentsInChildren<Collider>())
            if (c.CompareTag("Dinamond")) SceneObject.Destroy(c.SceneObject);
        foreach (var box in piece.GetComponentsInChildren<RandomBoxItem>()) SceneObject.Destroy(box.SceneObject);
        foreach (var c in piece.GetComponentsInChildren<Collider>())
            if (c.CompareTag("Finish")) c.SceneObject.SetActive(false);
        foreach (var b in piece.GetComponentsInChildren<MovingBoxTrap>()) b.Enabled = false;
        // The template has neither this component nor the child added below. Describe lists
        // components and children, so leftovers of either would show up in the comparison.
        piece.AddComponent<MoveToPlayer_Magnet>();
        new SceneObject("Added", piece.Transform).AddComponent<BoxCollider>(c => c.IsTrigger = true);
        rig.Step(AfterPickups);
    }

    /// <summary>Every object of a piece, inactive ones included: its place in the tree, pose, flags, and each component's state and fields.</summary>
    internal static string Describe(SceneObject root)
    {
        var sb = new StringBuilder();
        Describe(root, 0, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Writes one line for the object, one per component, then recurses into the children.
    /// Components and children are written in their stored order, so a relaid piece with the right
    /// parts in another order also fails.
    /// </summary>
    static void Describe(SceneObject o, int depth, StringBuilder sb)
    {
        var t = o.Transform;
        sb.Append(' ', depth * 2).Append(o.Name).Append(" [").Append(o.Tag).Append("] active=").Append(o.ActiveSelf)
            .Append(" destroyed=").Append(o.IsDestroyed)
            .Append(" local=").Append(V(t.LocalPosition)).Append(' ').Append(Q(t.LocalRotation)).Append(' ').Append(V(t.LocalScale))
            .Append(" world=").Append(V(t.Position)).Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append(' ', depth * 2 + 1).Append(c.GetType().Name).Append(" destroyed=").Append(c.IsDestroyed);
            if (c is Behaviour b) sb.Append(" enabled=").Append(b.Enabled).Append(" live=").Append(b.IsActiveAndEnabled);
            if (c is Collider col)
            {
                var bounds = col.Bounds;
                // The rigidbody is reduced to present or absent, because the two rigs hold
                // different instances that could not be compared as text.
                sb.Append(" trigger=").Append(col.IsTrigger).Append(" inWorld=").Append(col.IsInWorld)
                    .Append(" body=").Append(col.AttachedRigidbody != null).Append(" bounds=").Append(V(bounds.Min)).Append(V(bounds.Max));
            }
            if (c is MeshRenderer r) sb.Append(" material=").Append(r.SharedMaterial?.Name).Append(" texture=").Append(r.SharedMaterial?.MainTexture?.Name);
            // Fields are read for components from the game's own assembly; engine components are
            // covered by the properties written above.
            if (c.GetType().Assembly == typeof(DepartBoxTrap).Assembly) Fields(c, sb);
            sb.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i).SceneObject, depth + 1, sb);
    }

    /// <summary>The game component's own fields that hold values (numbers, flags, vectors, names).</summary>
    static void Fields(Component c, StringBuilder sb)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // GetFields also returns accessible fields inherited from base classes, and those
            // declared in another assembly are dropped here. Private fields of a base class are
            // not returned by reflection at all, so they are not compared.
            if (f.DeclaringType?.Assembly != c.GetType().Assembly) continue;
            var v = f.GetValue(c);
            // Types outside this list give null and are left out, so a new field of another type,
            // such as a list, goes unchecked until a case is added.
            string? text = v switch
            {
                float x => x.ToString("R", CultureInfo.InvariantCulture),
                Vector3 x => V(x),
                Quaternion x => Q(x),
                bool or int or string or Enum => v.ToString(),
                SceneObject so => so.Name,
                _ => null,
            };
            if (text != null) sb.Append(' ').Append(f.Name).Append('=').Append(text);
        }
    }

    /// <summary>
    /// The R format writes a float so that it reads back exactly, which makes the comparison free
    /// of tolerance. The invariant culture keeps the text independent of the machine's settings.
    /// </summary>
    static string V(Vector3 v) => FormattableString.Invariant($"({v.X:R},{v.Y:R},{v.Z:R})");
    static string Q(Quaternion q) => FormattableString.Invariant($"({q.X:R},{q.Y:R},{q.Z:R},{q.W:R})");

    /// <summary>
    /// The reader is refreshed before the piece goes and again after it has been relaid, never
    /// while it is absent. Recognising a piece by its object alone would therefore return the old
    /// surface.
    /// </summary>
    [Fact]
    public void The_built_in_player_reads_a_kept_piece_laid_again_where_it_now_lies_even_when_it_saw_no_step_between()
    {
        using var rig = new TrapRig(new Vector3(0, 200, -200));
        var pool = rig.Host.Engine.GetService<TemplatePool>();
        var track = new SceneObject("Spawner");
        var sense = new TrackSense();
        var piece = pool.Clone(Named("Straight"), LaidAt, LaidRotation, track.Transform);
        rig.Step();
        sense.Refresh(track.Transform);
        float before = sense.Pieces.Single().Surfaces[0].C.Y;
        SceneObject.Destroy(piece);
        rig.Step();
        // Laid again further down before the player looked again: the same object, another piece.
        var again = pool.Clone(Named("Straight"), LaidAt + new Vector3(0, -20, 20), LaidRotation, track.Transform);
        Assert.Same(piece, again);
        rig.Step();
        sense.Refresh(track.Transform);
        float after = sense.Pieces.Single().Surfaces[0].C.Y;
        // The offset (0, -20, 20) is about 28.3 units long, so a rise of more than 20 in C.Y
        // separates the new place from a stale reading, which would give no rise.
        Assert.True(after > before + 20, $"the surface read at {after}, laid down the slope from {before}");
    }

    [Theory]
    [InlineData(3, null)]
    [InlineData(8, "novice")]
    public void A_seeded_run_plays_the_same_frames_with_kept_pieces_as_with_new_ones(int seed, string? player)
    {
        var kept = Play(seed, player, keep: true);
        var built = Play(seed, player, keep: false);
        // A run that seldom reused a piece would prove little, so more than 50 reuses are required
        // before the results are compared.
        Assert.True(kept.reused > 50, $"{kept.reused} pieces laid again");
        Assert.Equal(0, built.reused);
        Assert.Equal(built.runs, kept.runs);
        Assert.Equal(built.hash, kept.hash);
    }

    /// <summary>
    /// Plays 200 game seconds without a window and returns a hash fed once per frame, a text
    /// summary of the finished runs and the number of pieces reused.
    /// </summary>
    static (string hash, string runs, int reused) Play(int seed, string? player, bool keep)
    {
        string dir = Directory.CreateTempSubdirectory("rollway-kept-").FullName;
        try
        {
            var args = new List<string> { "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "200", "--autoplay" };
            if (player != null) args.Add(player);
            var options = LaunchOptions.Parse(args);
            using var host = new HeadlessHost(new MemoryStore());
            var pool = host.Engine.GetService<TemplatePool>();
            // Set before the game starts, so that the first pieces laid already follow the choice.
            pool.Keeps = keep;
            GameApp.Start(host.Engine, options, dir);
            var state = new StateHash();
            // The small margin keeps rounding in the summed time from adding one more frame at the
            // end.
            while (GameTime.GameSeconds < 200 - 1e-9)
            {
                host.Step();
                state.AddFrame();
            }
            var runs = string.Join(" | ", RunStats.Runs.Select(r => FormattableString.Invariant($"{r.distance} {r.levelsPassed} {r.diamonds} {r.seconds} {r.ended}")));
            return (state.Text, runs, pool.Reused);
        }
        finally { Directory.Delete(dir, true); }
    }
}
