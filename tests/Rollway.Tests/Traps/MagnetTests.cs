/*
 * Checks the magnet's pull from its parts up to the whole game. The first tests place a bare
 * volume, a diamond or a marker in a TrapRig and follow the MoveToPlayer_Magnet component, which
 * BallMagnet attaches to a diamond it touches and which carries its object to the ball. The last
 * two use the playing scene, where the volume belongs to a rolling ball that can crash. Distances
 * are worked out at 60 frames a second, so a speed of 30 makes 0.5 units a frame.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Testing;

namespace Rollway.Tests.Traps;

public class MagnetTests
{
    static SceneObject Diamond(Vector3 at)
    {
        var d = new SceneObject("Diamond") { Tag = "Dinamond" };
        d.Transform.Position = at;
        d.AddComponent<SphereCollider>(c => { c.Radius = 0.45f; c.IsTrigger = true; });
        return d;
    }

    [Fact]
    public void A_caught_diamond_that_enters_the_volume_again_gets_no_second_pull()
    {
        using var rig = new TrapRig(new Vector3(0, 0, -40));
        var magnet = new SceneObject("Magnet");
        magnet.Transform.Position = new Vector3(0, 0, 20);
        magnet.AddComponent<SphereCollider>(c => { c.Radius = 3f; c.IsTrigger = true; });
        magnet.AddComponent<BallMagnet>();
        var diamond = Diamond(new Vector3(0, 0, 30));
        // The counterpart to the diamond: the sweep passes over it at the same z, but its tag is
        // another one, so it must get no pull.
        var block = TrapRig.Box("Obstacle", new Vector3(1.5f, 0, 30), 0.5f, "Finish");
        rig.Step();
        // The volume sweeps forward over both, as it does riding on the ball.
        void Sweep(float from)
        {
            // The radii of 3 and 0.45 make the volume touch the diamond at z = 30 once it is past
            // 26.55, which a sweep from 22 to 28 does near its end.
            for (float z = from; z <= from + 6f; z += 0.4f)
            {
                magnet.Transform.Position = new Vector3(0, 0, z);
                rig.Step();
            }
        }
        Sweep(22f);
        Assert.Single(diamond.Components.OfType<MoveToPlayer_Magnet>());
        Assert.Null(block.GetComponent<MoveToPlayer_Magnet>());
        // The caught diamond flies off towards the ball and out of the volume; the volume comes round again.
        rig.Step(20);
        float at = diamond.Transform.Position.Z;
        Assert.True(at < 24f, $"out of the volume (which stands at 28 now): {at}");
        // Starts 8 units behind the diamond. The two close in by 0.4 + 0.5 = 0.9 a frame, so they
        // overlap after about six frames and have passed each other before the sweep ends.
        Sweep(at - 8f);
        Assert.Single(diamond.Components.OfType<MoveToPlayer_Magnet>());
    }

    [Fact]
    public void A_diamond_pulled_from_three_units_reaches_the_ball_within_a_tenth_of_a_second()
    {
        using var rig = new TrapRig(new Vector3(0, 0, 0));
        var diamond = Diamond(new Vector3(0, 3, 0));
        int before = GlobalValue.StoreDiamond;
        diamond.AddComponent<MoveToPlayer_Magnet>();
        int reached = -1;
        // Three units at 0.5 a frame take at most 6 frames. The loop runs on to 12 so that a slow
        // pull fails with its real frame number, while -1 means the ball was not reached at all.
        for (int f = 1; f <= 12 && reached < 0; f++)
        {
            rig.Step();
            if (diamond.IsDestroyed || diamond.Transform.Position == rig.Ball.Transform.Position) reached = f;
        }
        Assert.InRange(reached, 1, 6);
        rig.Step(3);
        Assert.True(diamond.IsDestroyed);
        Assert.Equal(before + 1, GlobalValue.StoreDiamond);
    }

    [Fact]
    public void Diamonds_fly_at_thirty_units_a_second_and_stop_on_the_ball()
    {
        using var rig = new TrapRig(new Vector3(0, 0, 0));
        // Has no collider, so no touch can collect it and its resting place on the ball can be
        // read.
        var marker = new SceneObject("Marker") { Tag = "Untagged" };
        marker.Transform.Position = new Vector3(0, 0, 10);
        var pull = marker.AddComponent<MoveToPlayer_Magnet>();
        rig.Step(6);
        Assert.Equal(10f - 6 * 30f / 60f, marker.Transform.Position.Z, 3);
        // Sixty frames would cover 30 units and only 7 are left, so the exact zero shows that the
        // pull does not overshoot.
        rig.Step(60);
        Assert.Equal(Vector3.Zero, marker.Transform.Position);
    }

    /// <summary>The game's own ball and magnet: the pull volume is not part of the ball's body.</summary>
    [Fact]
    public void In_the_scene_the_magnet_pulls_diamonds_but_its_volume_never_counts_as_the_ball()
    {
        using var host = new HeadlessHost(new MemoryStore());
        host.Engine.Scenes.Register(GameApp.PlayingScene, PlayingScene.Build);
        host.Engine.Scenes.Load(GameApp.PlayingScene);
        host.Step(2);
        var gm = GameManager.Instance.Wired();
        var ball = gm.Ball.Wired();
        Assert.Null(ball.magnetObj.Wired().Transform.Parent);
        Assert.NotNull(ball.magnetObj.GetComponent<BallMagnet>());

        gm.StartGame();
        host.Step(30);
        ball.ActiveMagnet();
        host.Step();
        var p = ball.Transform.Position;
        // Within the pull radius, clear of the ball itself: a block that would end the run, and a diamond.
        var block = TrapRig.Box("Obstacle", p + new Vector3(-2.2f, 0, 0), 0.6f, "Finish");
        var diamond = Diamond(p + new Vector3(2.5f, 0, 0));
        // Only the difference is compared, because the count is static and may hold diamonds from
        // before.
        int before = GlobalValue.StoreDiamond;
        host.Step(20);
        Assert.True(ball.SceneObject.ActiveSelf);
        Assert.True(block.ActiveSelf);
        Assert.Equal(GameManager.State.Playing, gm.state);
        Assert.True(diamond.IsDestroyed);
        Assert.Equal(before + 1, GlobalValue.StoreDiamond);
        // A crash reaches the game over state about a second late, so the state is read again
        // after two seconds to catch one that was still on its way.
        host.RunSeconds(2);
        Assert.Equal(GameManager.State.Playing, gm.state);
    }

    [Fact]
    public void After_a_crash_the_bubble_and_the_pull_volume_go_with_the_ball_and_stay_gone()
    {
        var rig = new Rollway.Tests.Screens.PlayingRig(diamonds: 0);
        rig.Play();
        var ball = rig.Ball;
        ball.ActiveMagnet();
        rig.Step();
        // The checks for false below mean something only because the volume is seen active here
        // first.
        var magnet = ball.magnetObj.Wired();
        Assert.True(magnet.ActiveInHierarchy);
        // An obstacle right where the ball rolls.
        TrapRig.Box("Obstacle", ball.Transform.Position, 2f, "Finish");
        rig.Step(3);
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.True(ball.isUsingMagnet); // the power-up itself ends at the game over, a second later
        Assert.False(magnet.ActiveInHierarchy);
        rig.RunSeconds(1.2);
        Assert.Equal(GameManager.State.GameOver, rig.Game.state);
        Assert.False(magnet.ActiveInHierarchy);
    }
}
