/*
 * Tests the small behaviours that turn, rock, place, scroll or switch off scene objects. Each test
 * builds its objects on a fresh headless host, steps a known number of frames and compares the
 * transform, material or active flag with a value worked out from the elapsed time. Where chance
 * is involved, a test either replays the same seeded draws or checks the spread over many objects.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Traps;

/// <summary>The decorative behaviours on the headless host (frames of 1/60 s).</summary>
public class DecorTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(100f, 90f)]
    [InlineData(-100f, 270f)]
    public void AutoRotate_spins_about_z_through_the_world_angles(float speed, float expected)
    {
        // The parent is tilted by 45 degrees so that world and local angles differ; the X check
        // below fails if the spin used local ones.
        var piece = new SceneObject("Piece");
        piece.Transform.Rotation = Mathf.Euler(45, 0, 0);
        var o = new SceneObject("Spun", piece.Transform);
        var spin = o.AddComponent<AutoRotate>(r => r.speed = speed);
        host.Step(54); // 0.9 s
        var e = o.Transform.EulerAngles;
        // 0.9 s at 100 degrees a second is 90; at -100 it is -90, which reads back as 270.
        Assert.Equal(expected, e.Z, 2);
        Assert.Equal(45f, e.X, 2); // the other angles stay as read
        Assert.Equal(0f, e.Y, 2);
    }

    [Theory]
    [InlineData(AutoRotateAround.AXIS.Y, 10f, 0f, 30f)]
    [InlineData(AutoRotateAround.AXIS.Z, 25f, 40f, 0f)]
    [InlineData(AutoRotateAround.AXIS.Y, 300f, 170f, 95f)]
    [InlineData(AutoRotateAround.AXIS.Z, 80f, 200f, 10f)]
    public void AutoRotateAround_turns_as_reading_replacing_and_writing_the_angles_each_frame_would(AutoRotateAround.AXIS axis, float x, float y, float z)
    {
        var o = new SceneObject("spun");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        o.AddComponent<AutoRotateAround>(r => { r.axis = axis; r.speed = 137f; });
        // The reference repeats the plain method of reading the angles, replacing one and writing
        // them back. Normalizing it each frame keeps rounding from building up over the 200
        // frames.
        var reference = Quaternion.Normalize(Mathf.Euler(x, y, z));
        float alpha = 0;
        for (int f = 0; f < 200; f++)
        {
            host.Step();
            // The angle counts from 0, not from the starting pose. After one frame it is 137 / 60,
            // about 2.28 degrees, and that replaces the starting Y or Z.
            alpha += 137f * GameTime.DeltaTime;
            var e = Mathf.ToEuler(reference);
            if (axis == AutoRotateAround.AXIS.Y) e.Y = alpha % 360f; else e.Z = alpha % 360f;
            reference = Quaternion.Normalize(Mathf.Euler(e));
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared with 1. Angles would not do, as different triples can describe one
            // rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(reference, o.Transform.LocalRotation)) > 0.99999f, $"frame {f}: {Mathf.ToEuler(o.Transform.LocalRotation)} vs {e}");
        }
        // Turned by someone else, it reads the new angles again.
        o.Transform.LocalEulerAngles = new Vector3(5, 5, 5);
        host.Step();
        var now = o.Transform.LocalEulerAngles;
        Assert.Equal(5f, now.X, 2);
        // The checked angles are the two that the behaviour does not drive, so both must keep the
        // 5 just written.
        Assert.Equal(5f, axis == AutoRotateAround.AXIS.Y ? now.Z : now.Y, 2);
    }

    /// <summary>The rocking draws one integer a in [0, 100) per obstacle and rocks when rateRotate ≥ a.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(15.9f)]
    [InlineData(99f)]
    [InlineData(250f)]
    [InlineData(-0.5f)]
    public void An_obstacle_rocks_with_a_chance_of_floor_rate_plus_one_in_a_hundred(float rate)
    {
        const int n = 2000;
        var gm = new SceneObject("GameManager").AddComponent<GameManager>(g => g.rateRotate = rate);
        host.Step();
        // The same draws the obstacles will make, one each in the order they start.
        Rand.Seed(11);
        // Drawing the numbers first and then seeding again lets each obstacle's result be checked
        // against its own draw, not just the overall rate.
        var draws = new int[n];
        for (int i = 0; i < n; i++) draws[i] = Rand.Range(0, 100);
        Rand.Seed(11);
        var rocks = new SetupPosAndRotate[n];
        for (int i = 0; i < n; i++) rocks[i] = new SceneObject("Obstacle").AddComponent<SetupPosAndRotate>(s => { s.setLocalPosX = false; s.checkRotate = true; });
        host.Step();
        int rocking = 0;
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(rate >= draws[i], rocks[i].allowRotatePingPong);
            if (rocks[i].allowRotatePingPong) rocking++;
        }
        // Draws are whole numbers, so 15 and 15.9 both accept 0 to 15, a chance of 0.16. Rates of
        // 99 and more accept every draw, and negative ones none.
        float expected = rate < 0 ? 0f : MathF.Min(100f, MathF.Floor(rate) + 1f) / 100f;
        // With 2000 obstacles the standard deviation at 0.16 is about 0.008, so the margin of
        // 0.025 is roughly three times that.
        Assert.InRange(rocking / (float)n, expected - 0.025f, expected + 0.025f);
        if (rate >= 99) Assert.Equal(n, rocking);
        if (rate < 0) Assert.Equal(0, rocking);
    }

    [Fact]
    public void A_rocking_obstacle_yaws_between_minus_and_plus_max_angle_in_phase_with_game_time()
    {
        var o = new SceneObject("Obstacle");
        var rock = o.AddComponent<SetupPosAndRotate>(s => { s.setLocalPosX = false; s.checkRotate = true; });
        // The swing starts at -20 and covers 40 degrees at 35 a second, reaching +20 after 40 / 35
        // = 1.14 s.
        Assert.Equal(-20f, rock.AngleAt(0), 4);
        Assert.Equal(20f, rock.AngleAt(40.0 / 35.0), 3);
        Assert.Equal(-20f, rock.AngleAt(80.0 / 35.0), 3); // one full swing in 4 × 20 / 35 = 2.29 s
        float lo = float.MaxValue, hi = float.MinValue;
        // 180 frames are 3 s, longer than one full swing of 2.29 s, so both ends are passed.
        for (int f = 0; f < 180; f++)
        {
            host.Step();
            float yaw = o.Transform.LocalEulerAngles.Y;
            // Euler angles read back from 0 to 360, so -20 arrives as 340 and has to be brought
            // back below zero.
            if (yaw > 180) yaw -= 360;
            lo = MathF.Min(lo, yaw);
            hi = MathF.Max(hi, yaw);
            Assert.Equal(rock.AngleAt(GameTime.GameSeconds), yaw, 2);
        }
        Assert.True(lo < -19f && hi > 19f);
    }

    [Fact]
    public void With_both_flags_off_it_removes_itself_and_leaves_the_object_as_it_was()
    {
        // The manager is set so that rocking would be certain and a sideways move possible; an
        // unchanged pose is then due to the flags.
        new SceneObject("GameManager").AddComponent<GameManager>(g => { g.rateRotate = 99; g.moveXMin = -1; g.moveXMax = 1; });
        var o = new SceneObject("Obstacle");
        o.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 7f);
        o.Transform.LocalEulerAngles = new Vector3(0, 33f, 0);
        var before = o.Transform.LocalRotation;
        var s = o.AddComponent<SetupPosAndRotate>(c => { c.setLocalPosX = false; c.checkRotate = false; });
        host.Step(5);
        Assert.True(s.IsDestroyed);
        Assert.Equal(new Vector3(0.3f, 0.5f, 7f), o.Transform.LocalPosition);
        Assert.Equal(before, o.Transform.LocalRotation);
    }

    [Fact]
    public void A_random_sideways_place_lies_between_the_bounds_and_keeps_y_and_z()
    {
        new SceneObject("GameManager").AddComponent<GameManager>(g => { g.moveXMin = -0.9f; g.moveXMax = 0.9f; });
        var xs = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Obstacle");
            // X starts at 5, outside the bounds, so an object that was not moved would fail the
            // range check.
            o.Transform.LocalPosition = new Vector3(5, 0.5f, 7);
            o.AddComponent<SetupPosAndRotate>();
            host.Step();
            Assert.Equal(0.5f, o.Transform.LocalPosition.Y);
            Assert.Equal(7f, o.Transform.LocalPosition.Z);
            xs.Add(o.Transform.LocalPosition.X);
        }
        Assert.All(xs, x => Assert.InRange(x, -0.9f, 0.9f));
        // Staying within the bounds is not enough, as a constant would pass; values near both ends
        // show that the range is really used.
        Assert.True(xs.Min() < -0.7f && xs.Max() > 0.7f);
    }

    [Fact]
    public void SetRandomLocalPosition_with_the_defaults_takes_only_x_from_a_preset()
    {
        var seen = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Wall");
            o.Transform.LocalPosition = new Vector3(1, 2, 3);
            // The presets have Y 8 and Z 9 where the object has 2 and 3, so copying either by
            // mistake would show. No frame is stepped: the place is set as the component is added.
            o.AddComponent<SetRandomLocalPosition>(s => s.localPositions = new[] { new Vector3(-4, 8, 9), new Vector3(6, 8, 9) });
            Assert.Equal(2f, o.Transform.LocalPosition.Y);
            Assert.Equal(3f, o.Transform.LocalPosition.Z);
            seen.Add(o.Transform.LocalPosition.X);
        }
        Assert.Equal(new HashSet<float> { -4f, 6f }, seen);
    }

    [Fact]
    public void OffsetTexture_scrolls_its_own_copy_and_wraps_every_second_at_speed_one()
    {
        var shared = new Material(Shader.Find("Standard").Wired());
        var a = new SceneObject("Pad");
        var renderer = a.AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var scroll = a.AddComponent<OffsetTexture>();
        host.Step(30);
        Assert.NotSame(shared, renderer.SharedMaterial);
        // The material is shared, so scrolling it directly would move the texture of every
        // renderer using it.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal((float)(GameTime.GameSeconds % 1.0), renderer.SharedMaterial.Wired().MainTextureOffset.X, 4);
        host.Step(36); // past one second: back near 0
        // 30 + 36 frames make 1.1 s, which wraps to an offset of about 0.1.
        Assert.InRange(renderer.SharedMaterial.MainTextureOffset.X, 0f, 0.11f);
        Assert.Equal(0f, renderer.SharedMaterial.MainTextureOffset.Y);
        Assert.Equal(Vector2.One, renderer.SharedMaterial.MainTextureScale);
    }

    /// <summary>
    /// In frames, the switch-offs fall due at 30, 42 and 66, and the checks are made after 32, 39
    /// and 43. The object turned on by hand at 36 is off at 43, long before its own call, so the
    /// second call must have survived the earlier switching.
    /// </summary>
    [Fact]
    public void AutoDisableObject_keeps_every_call_it_scheduled_each_switching_the_object_off()
    {
        var o = new SceneObject("Fx");
        o.AddComponent<AutoDisableObject>(a => a.delay = 0.5f);
        host.Step(6);   // enabled at 0: off at 0.5
        o.SetActive(false);
        host.Step(6);
        o.SetActive(true); // enabled again at 0.2: a second call at 0.7
        host.Step(20);  // 0.53 s
        Assert.False(o.ActiveSelf);
        host.Step(4);
        o.SetActive(true); // on by hand at 0.6 (a third call at 1.1)
        host.Step(3);
        Assert.True(o.ActiveSelf);
        host.Step(4);   // 0.72 s: the second call has run
        Assert.False(o.ActiveSelf);
    }
}
