/*
 * Runs the ball's contact rules in a headless scene: steering, track contacts, diamonds,
 * obstacles, power-ups, falling and respawning. The constructor builds the managers, a floor and
 * the ball; a test then calls Play, places pieces or trigger volumes on the ball, and advances the
 * host before looking at the state. Time moves only through the host, so the waits are simulated
 * seconds. Many tests check just before and just after a deadline to pin a delay down.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Sound;
using Rollway.Testing;

namespace Rollway.Tests.Ball;

/// <summary>The ball's contact rules on a small fixture: one ball over a flat floor, with the managers it needs.</summary>
public class BallContactTests : IDisposable
{
    /// <summary>Notes the ball's velocity right after each collision callback (it runs after the ball's own).</summary>
    sealed class VelocityAfterContact : Behaviour
    {
        /// <summary>
        /// Holds one entry per collision, so a test can check both the velocity and how many
        /// contacts there were.
        /// </summary>
        public readonly List<Vector3> Seen = new();
        protected override void OnCollisionEnter(Collision collision) => Seen.Add(GetComponent<Rigidbody>().Wired().Velocity);
    }

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the first
    /// scene object is created.
    /// </summary>
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();
    readonly GameManager gm;
    readonly BallController ball;
    readonly Rigidbody body;
    readonly SceneObject floor;

    /// <summary>
    /// The ball and camera are handed to the game manager before the first step, so no frame runs
    /// with them unset. The pool spawns one effect, which is why a test can look for it at index 0.
    /// </summary>
    public BallContactTests()
    {
        gm = new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("Sound").AddComponent<SoundManager>();
        new SceneObject("Pool").AddComponent<HandlePollObject>(p =>
        {
            p.numberSpawned = 1;
            p.diamondFX = new Template("fx", () => new SceneObject("fx"));
        });
        var cam = new SceneObject("Camera").AddComponent<CameraFollow>();
        // Centred at -0.25 and 0.5 thick, the floor has its top at 0, so the ball of radius 0.5 at
        // height 0.5 just rests on it. It reaches 200 units ahead, enough for the longer runs.
        floor = Piece(new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 400));
        var b = new SceneObject("Ball") { Tag = "Player" };
        b.Transform.Position = new Vector3(0, 0.5f, 0);
        b.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        body = b.AddComponent<Rigidbody>();
        ball = b.AddComponent<BallController>();
        gm.Ball = ball;
        gm.cameraFollow = cam;
        host.Step();
    }

    /// <summary>
    /// Builds a parent with the collider on a child tagged "Path". The position goes to the child
    /// alone, so the returned parent stays at the origin; destroying it takes the surface along.
    /// </summary>
    static SceneObject Piece(Vector3 at, Vector3 size)
    {
        var piece = new SceneObject("Piece");
        var surface = new SceneObject("Path", piece.Transform) { Tag = "Path" };
        surface.Transform.Position = at;
        surface.AddComponent<BoxCollider>(c => { c.Size = size; c.Friction = 0.6f; });
        return piece;
    }

    /// <summary>
    /// A unit cube that reports overlap without pushing the ball. The tag selects which contact
    /// rule applies.
    /// </summary>
    static SceneObject Volume(string tag, Vector3 at)
    {
        var v = new SceneObject(tag) { Tag = tag };
        v.Transform.Position = at;
        v.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; });
        return v;
    }

    /// <summary>
    /// Starts the run and gives the scene one step to react; tests that need a moving ball call
    /// this first.
    /// </summary>
    void Play()
    {
        gm.StartGame();
        host.Step();
    }

    [Fact]
    public void The_ball_waits_frozen_in_the_menu_and_is_released_by_play()
    {
        var start = ball.Transform.Position;
        host.RunSeconds(1);
        // Exact equality on purpose: the slightest sag under gravity would show that the ball was
        // not frozen.
        Assert.Equal(start, ball.Transform.Position);
        Assert.True(body.IsKinematic);
        Play();
        Assert.False(body.IsKinematic);
    }

    /// <summary>
    /// The third case is the sum of the first two, 0.145 + 0.06125 = 0.20625, so tilt and key must
    /// add up and neither may replace the other.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.06125f)]
    [InlineData(1f, false, 0.145f)]
    [InlineData(1f, true, 0.20625f)]
    public void Steering_moves_a_fixed_distance_per_physics_step(float tilt, bool rightKey, float perStep)
    {
        Play();
        Input.Acceleration = new Vector3(tilt, 0, 0);
        host.ScriptedInput.SetKey(Key.Right, rightKey);
        host.RunSeconds(1); // the key axis is fully up well within a second
        float before = ball.Transform.Position.X;
        host.RunSeconds(1); // 50 physics steps
        // Input is static, so the tilt is cleared before the assertion; a failure would otherwise
        // carry it into later tests.
        Input.Acceleration = Vector3.Zero;
        // Allows half a step either way around 50 steps, so one step too many or too few fails.
        Assert.InRange(ball.Transform.Position.X - before, perStep * 49.5f, perStep * 50.5f);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(5f, false)] // exactly at the threshold: only the sideways drift goes
    public void A_new_track_contact_cancels_drift_and_caps_a_too_fast_ball(float speedBefore, bool capped)
    {
        // Added after the BallController, so it sees the velocity that the ball's own callback has
        // left behind.
        var probe = ball.SceneObject.AddComponent<VelocityAfterContact>();
        Play();
        host.RunSeconds(0.5);
        gm.speedBallAllow = 5f;
        gm.vecBallHitPath = new Vector3(0.5f, -1f, 3f);
        ball.speed = speedBefore;
        body.Velocity = new Vector3(2f, 0f, 4f);
        // Drops contacts with the floor, so the only entry left to read is the one from the new
        // piece.
        probe.Seen.Clear();
        // The piece's top lies 0.2 above its centre line offset, that is 0.25 - 0.45 = -0.2 from
        // the ball's centre, inside its radius of 0.5, so they touch at once.
        Piece(ball.Transform.Position + new Vector3(0, -0.45f, 0), new Vector3(4, 0.5f, 4));
        host.RunUntil(() => probe.Seen.Count > 0, "the ball's first contact with the new piece", 1);
        var v = Assert.Single(probe.Seen);
        if (capped) Assert.Equal(gm.vecBallHitPath, v);
        else { Assert.Equal(0f, v.X); Assert.True(v.Z > 3f); }
    }

    [Fact]
    public void Diamonds_count_one_or_two_with_double_score_and_take_an_effect_from_the_pool()
    {
        Play();
        GlobalValue.StoreDiamond = 10;
        var d = Volume("Dinamond", ball.Transform.Position);
        host.Step(2);
        Assert.Equal(11, GlobalValue.StoreDiamond);
        Assert.True(d.IsDestroyed);
        Assert.True(HandlePollObject.Instance.Wired().listObj[0].ActiveSelf);
        // With double score on, the next diamond adds two, taking the store from 11 to 13.
        ball.ActiveX2();
        Volume("Dinamond", ball.Transform.Position);
        host.Step(2);
        Assert.Equal(13, GlobalValue.StoreDiamond);
    }

    [Fact]
    public void An_obstacle_vanishes_under_a_shield_and_otherwise_ends_the_run_a_second_later()
    {
        Play();
        ball.ActiveShield();
        var first = Volume("Finish", ball.Transform.Position);
        host.Step(2);
        // Under a shield the obstacle is switched off and the ball stays, with the run still
        // going.
        Assert.False(first.ActiveSelf);
        Assert.True(ball.SceneObject.ActiveSelf);
        Assert.Equal(GameManager.State.Playing, gm.state);
        host.RunSeconds(15.2); // the shield runs out
        Assert.False(ball.isUsingShield);
        Volume("Finish", ball.Transform.Position);
        host.Step(2);
        Assert.False(ball.SceneObject.ActiveSelf);
        // The two waits bracket the delay: still playing after 0.9 s, over by about 1.1 s.
        host.RunSeconds(0.9);
        Assert.Equal(GameManager.State.Playing, gm.state);
        host.RunSeconds(0.2);
        Assert.Equal(GameManager.State.GameOver, gm.state);
    }

    [Fact]
    public void A_power_up_started_again_while_on_still_ends_after_its_first_duration()
    {
        Play();
        ball.ActiveMagnet();
        host.RunSeconds(10);
        ball.ActiveMagnet();
        // 15.2 s after the first start but only 5.2 s after the second, the magnet is off, so
        // starting it again does not extend it.
        host.RunSeconds(5.2);
        Assert.False(ball.isUsingMagnet);
    }

    [Fact]
    public void More_than_four_seconds_without_ground_start_one_fall_and_game_over_stops_it_before_the_ball_hides()
    {
        Play();
        SceneObject.Destroy(floor);
        // Checks at 3.9 s, 4.2 s and 5.3 s without a floor should find playing, falling and game
        // over. The last 2 s give a leftover fall routine time to hide the ball, which must not
        // happen.
        host.RunSeconds(3.9);
        Assert.Equal(GameManager.State.Playing, gm.state);
        host.RunSeconds(0.3);
        Assert.Equal(GameManager.State.Falling, gm.state);
        host.RunSeconds(1.1);
        Assert.Equal(GameManager.State.GameOver, gm.state);
        host.RunSeconds(2);
        Assert.True(ball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_respawn_puts_the_ball_above_and_ahead_of_the_last_piece_touched_and_freezes_it()
    {
        Play();
        host.RunSeconds(1);
        // Taken before the run ends, after a second of rolling has let the ball register a piece.
        var piece = ball.blockPath;
        Assert.NotNull(piece);
        gm.GameOverDelay(0.1f);
        host.RunSeconds(0.2);
        gm.Continue();
        // No step runs between Continue and this check, so the exact position can be compared
        // before anything moves.
        Assert.Equal(piece.Transform.Position + new Vector3(0, 1, 1), ball.Transform.Position);
        Assert.True(body.IsKinematic);
    }
}
