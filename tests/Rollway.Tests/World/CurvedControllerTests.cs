using Rollway.Engine;
using Rollway.World;

namespace Rollway.Tests.World;

public sealed class CurvedControllerTests : IDisposable
{
    const float Scale = 0.0001f;
    readonly HeadlessHost host = new(new MemoryStore());
    readonly GameManager gm;
    readonly BendController bend;
    readonly CurvedController curved;

    public CurvedControllerTests()
    {
        gm = new SceneObject("GameManager").AddComponent<GameManager>();
        bend = new SceneObject("Camera").AddComponent<BendController>(b => { b.BendX = 0.0002f; b.BendY = -0.0001f; });
        curved = new SceneObject("CurvedController").AddComponent<CurvedController>(c => c.bendController = bend);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    void Play(params CurvedParameter[] schedule)
    {
        curved.curvedParameters = schedule;
        gm.StartGame();
    }

    /// <summary>One target in X and Y, so the blend's course is known.</summary>
    static CurvedParameter Fixed(float delay, float x, float y, float wait, float changing) => new(delay, x, x, y, y, wait, changing);

    [Fact]
    public void Without_a_schedule_play_imposes_the_start_bend_and_keeps_it()
    {
        host.Step(30);
        Assert.Equal(0.0002f, bend.BendX);
        Assert.Equal(-0.0001f, bend.BendY);
        Play();
        host.Step();
        Assert.Equal(10 * Scale, bend.BendX);
        Assert.Equal(0f, bend.BendY);
        host.RunSeconds(30);
        Assert.Equal(10f, curved.XBend);
        Assert.Equal(10 * Scale, bend.BendX);
        Assert.Equal(0f, bend.BendY);
    }

    [Fact]
    public void Outside_play_nothing_is_written_and_the_engine_keeps_what_it_had()
    {
        Play();
        host.Step();
        gm.state = GameManager.State.GameOver;
        curved.XBend = -3f;
        host.Step(10);
        Assert.Equal(10 * Scale, bend.BendX);
        gm.state = GameManager.State.Playing;
        host.Step();
        Assert.Equal(-3 * Scale, bend.BendX);
    }

    [Fact]
    public void A_step_without_delay_takes_effect_at_once_but_the_first_blend_waits_five_seconds()
    {
        Play(Fixed(0f, -20f, 5f, 100f, 2f));
        host.Step();
        Assert.Equal(-20f, curved.XBendMin);
        Assert.Equal(-20f, curved.XBendMax);
        Assert.Equal(2f, curved.XYTimeChanging);
        host.RunSeconds(4.9);
        Assert.Equal(10f, curved.XBend);
        host.RunSeconds(1.2);
        Assert.InRange(curved.XBend, -20f, 9.99f);

        host.RunSeconds(2);
        // The blend stops at its last step short of the target; the target itself is never written.
        Assert.InRange(curved.XBend, -19.99f, -19.5f);
        Assert.InRange(curved.YBend, 4.8f, 4.999f);
        Assert.Equal(curved.XBend * Scale, bend.BendX, 1e-9f);
        float held = curved.XBend;
        host.RunSeconds(20);
        Assert.Equal(held, curved.XBend);
    }

    [Fact]
    public void The_next_blend_starts_from_what_the_engine_holds()
    {
        Play(Fixed(0f, -20f, 0f, 1f, 2f));
        // Into the hold after the first blend (5 s of waiting, 2 of blending).
        host.RunSeconds(7.5);
        Assert.InRange(curved.XBend, -20f, -19.5f);
        bend.BendX = 40 * Scale; // as if something else had moved the bend
        curved.XBend = 40f;
        host.RunSeconds(1);
        Assert.InRange(curved.XBend, 5f, 35f);
    }

    [Fact]
    public void A_blend_is_timed_by_the_real_clock_while_the_holds_are_timed_by_game_time()
    {
        GameTime.TimeScale = 0.5f;
        Play(Fixed(0f, -10f, 0f, 3f, 2f));
        // The five seconds of game time before the first blend take ten of real time.
        host.RunSeconds(9.9);
        Assert.Equal(10f, curved.XBend);
        host.RunSeconds(0.2);
        double blendStart = host.RealSeconds;
        host.RunSeconds(1.0);
        // Halfway after one real second, though only half a second of game time has passed.
        Assert.InRange(curved.XBend, -0.9f, 0.9f);
        host.RunSeconds(1.1);
        float reached = curved.XBend;
        Assert.InRange(reached, -9.99f, -9.7f);
        // The hold of 3 s of game time lasts 6 real seconds.
        host.RunSeconds(5.5);
        Assert.Equal(reached, curved.XBend);
        Assert.True(host.RealSeconds - blendStart > 7);
    }

    [Fact]
    public void A_pause_longer_than_the_rest_of_a_blend_freezes_the_bend_short_of_its_target()
    {
        Play(Fixed(0f, -10f, 0f, 100f, 2f));
        host.RunSeconds(5.0);
        host.RunSeconds(1.0);
        gm.Gamepause();
        host.Step();
        float frozen = curved.XBend;
        Assert.InRange(frozen, -1.5f, 1.5f);
        host.RunSeconds(3);
        Assert.Equal(frozen, curved.XBend);
        gm.UnPause();
        host.RunSeconds(2);
        // One more step with the time read just before the pause, then the blend is over.
        Assert.InRange(curved.XBend, frozen - 0.4f, frozen - 0.01f);
        Assert.Equal(curved.XBend * Scale, bend.BendX, 1e-9f);
    }

    [Fact]
    public void A_step_that_takes_effect_mid_blend_shortens_it_at_once()
    {
        Play(Fixed(0f, -40f, 0f, 100f, 10f), Fixed(7f, 30f, 30f, 100f, 1f));
        host.RunSeconds(5.0);
        host.RunSeconds(1.9);
        Assert.InRange(curved.XBend, 0f, 9f);
        host.RunSeconds(0.2);
        Assert.Equal(1f, curved.XYTimeChanging);
        float stopped = curved.XBend;
        // About a fifth of the way to the first target, and that is where it stays: the targets were drawn before.
        Assert.InRange(stopped, 10f - 50f * 0.22f, 10f - 50f * 0.18f);
        host.RunSeconds(10);
        Assert.Equal(stopped, curved.XBend);
    }

    [Fact]
    public void Targets_fall_within_the_ranges_of_the_step_in_force()
    {
        Rand.Seed(7);
        Play(new CurvedParameter(0f, -3f, 3f, -2f, -1f, 0f, 0.5f));
        host.RunSeconds(5);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.RunSeconds(0.55);
            seen.Add(curved.XBend);
            Assert.InRange(curved.XBend, -3f, 10f);
            Assert.InRange(curved.YBend, -2f, 0f);
        }
        Assert.Contains(seen, x => x < 0);
        Assert.Contains(seen, x => x > 0 && x < 3);
    }
}
