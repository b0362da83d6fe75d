/*
 * Checks the tunnel inside whole scenes. One long run lets an automatic player play the game and
 * samples whether the camera, the ball and the end of the track stay within the tube, using Inside
 * for the bounds and OnTrack to skip moments when the ball is falling. The other tests load the
 * look scene by preset name and check that unknown names are refused.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.Tests.Menu;
using Rollway.World;

namespace Rollway.Tests.World;

public class TunnelSceneTests
{
    static bool Inside(Transform tunnel, Vector3 world)
    {
        // In the tunnel's own space the tube has radius 1 and runs from z -1 to 1, whatever its
        // scale. The 0.95 leaves room for flat sides: with 16 of them, the middle of a side lies
        // at cos(180° / 16), about 0.98.
        var p = tunnel.InverseTransformPoint(world);
        return p.X * p.X + p.Y * p.Y < 0.95f * 0.95f && p.Z > -1f && p.Z < 1f;
    }

    /// <summary>Track under the ball: a ball dropping through a gap drags the camera, and so the tube, down with it.</summary>
    static bool OnTrack(BallController ball)
    {
        var down = Vector3.Transform(-Vector3.UnitY, Content.PieceBuilder.WorldFrame);
        return Physics.Raycast(ball.Transform.Position, down, 1.5f, ball.GetComponent<Collider>());
    }

    [Fact]
    public void Through_two_played_minutes_the_tube_holds_the_eye_the_ball_and_the_farthest_piece_and_the_bend_stays_in_bounds()
    {
        using var f = new PlayingSceneFixture(seed: 11);
        new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        int checks = 0, shown = 0;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            f.Host.Step();
            // One frame in 15 is sampled, at most 7200 / 15 = 480 checks, and fewer when the ball
            // is off the track or the game is not in play.
            if (frame % 15 != 0 || f.Game.state != GameManager.State.Playing || !OnTrack(f.Game.Ball.Wired())) continue;
            checks++;
            // A game over restarts the scene: take this frame's objects.
            var tunnel = Vortube2.instance.Wired();
            var camera = Camera.Main.Wired().Transform;
            var bend = BendController.Current.Wired();
            if (tunnel.Required<MeshRenderer>().Enabled) shown++;
            Assert.True(Inside(tunnel.Transform, camera.Position), $"eye outside the tube at frame {frame}");
            Assert.True(Inside(tunnel.Transform, f.Game.Ball.Transform.Position), $"ball outside the tube at frame {frame}: {tunnel.Transform.InverseTransformPoint(f.Game.Ball.Transform.Position)}, eye {tunnel.Transform.InverseTransformPoint(camera.Position)}");
            var end = HandleSpawnAndSpeed.Instance.Wired().endPointObj;
            if (end != null && !end.IsDestroyed) Assert.True(Inside(tunnel.Transform, end.Transform.Position), $"track end outside the tube at frame {frame}: {tunnel.Transform.InverseTransformPoint(end.Transform.Position)}, ball {tunnel.Transform.InverseTransformPoint(f.Game.Ball.Transform.Position)}");
            Assert.InRange(bend.BendX, -0.001f, 0.001f);
            Assert.InRange(bend.BendY, -0.0006f, 0f);
        }
        // Without these two minimums the test would pass if play never started or the tunnel
        // stayed hidden, since skipped frames assert nothing.
        Assert.True(checks > 100, $"only {checks} frames of play");
        Assert.True(shown > 20, $"the tunnel showed in only {shown} checks");
    }

    [Theory]
    [InlineData(null, VORTUBE_PRESET.SpaceTravel)]
    [InlineData("CutOutRail", VORTUBE_PRESET.CutOutRail)]
    [InlineData("icepassage", VORTUBE_PRESET.IcePassage)]
    public void The_look_scene_shows_the_named_preset_with_its_own_sides(string? name, VORTUBE_PRESET expected)
    {
        using var host = new HeadlessHost(new MemoryStore());
        host.Engine.Scenes.Register("tunnel", Rollway.Scenes.TunnelScene.For(name));
        host.Engine.Scenes.Load("tunnel");
        host.Step(3);
        var tunnel = Vortube2.instance.Wired();
        Assert.Equal(expected, tunnel.preset);
        // The count uses the preset's own sides: here the preset is there before the mesh is
        // built, unlike a change during play, which keeps the old side count.
        Assert.Equal(2 * Rollway.Scenes.PlayingScene.TunnelSegments * (tunnel.sides + 1) + 2, tunnel.Required<MeshRenderer>().Mesh.Wired().VertexCount);
        Assert.True(tunnel.Required<MeshRenderer>().Enabled);
    }

    /// <summary>
    /// Custom is a real enum member and 99 would pass a plain enum parse as a number, so both need
    /// refusing beyond a name lookup. The message has to name a valid look.
    /// </summary>
    [Theory]
    [InlineData("Custom")]
    [InlineData("Lava")]
    [InlineData("99")]
    public void An_unknown_look_name_is_refused_at_start(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => Rollway.Scenes.TunnelScene.For(name));
        Assert.Contains("SpaceTravel", e.Message);
    }
}
