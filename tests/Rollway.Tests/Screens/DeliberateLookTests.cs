/*
 * Measures scene geometry and state instead of comparing pictures. The first test projects the
 * ball to the screen and compares it with the menu's button rectangles, the second throws the ball
 * into the air and reads its trail's state, and the third measures the gate's arch against the
 * camera's height. The first two use the full scene through PlayingRig; the third needs only a
 * bare host and one cloned gate.
 */
using System.Numerics;
using Rollway.Content;
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

/// <summary>Scenes that must look made on purpose: the start menu's ball, the ball's trail in a drop, the level gate.</summary>
public class DeliberateLookTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void On_the_start_menu_the_ball_stands_clear_of_every_button(int width, int height)
    {
        using var rig = new PlayingRig();
        // The scene is already built at this point, so the frames and LayoutAll below are needed
        // before the rectangles fit the new size.
        rig.Host.HeadlessPlatform.ScreenWidth = width;
        rig.Host.HeadlessPlatform.ScreenHeight = height;
        // A player with a name: the name card is not over the menu.
        GlobalValue.PlayerName = "Tester";
        PlayingRig.Find<AskingNameUI>().Wired().inputFieldObj.Wired().SetActive(false);
        rig.Step(2);
        Canvas.LayoutAll();
        var cam = SceneObject.FindObjectOfType<Camera>().Wired();
        var ball = rig.Ball.Transform.Position;
        var centre = cam.WorldToScreenPoint(ball, width, height);
        // A point half a unit from the centre along the camera's own up axis gives the ball's
        // radius in pixels, however the camera is tilted.
        var edge = cam.WorldToScreenPoint(ball + cam.Transform.Up * 0.5f, width, height);
        float radius = MathF.Abs(edge.Y - centre.Y);
        var at = new Vector2(centre.X, centre.Y);
        foreach (var b in rig.Menu.StartMenu.Wired().GetComponentsInChildren<Button>())
        {
            if (!b.IsShown) continue;
            var r = b.ScreenRect;
            // Distance from the ball's centre to the nearest point of the button, per axis, and 0
            // where the centre lies within its span. For a button from x 100 to 200, a centre at
            // 230 gives 30 and one at 150 gives 0.
            float dx = Math.Max(Math.Max(r.X - at.X, 0), at.X - r.XMax), dy = Math.Max(Math.Max(r.Y - at.Y, 0), at.Y - r.YMax);
            Assert.True(dx * dx + dy * dy > radius * radius, $"{b.SceneObject.Name} {r} covers the ball at {at} (radius {radius:0})");
        }
    }

    [Fact]
    public void A_ball_that_leaves_the_ground_stops_drawing_its_trail()
    {
        using var rig = new PlayingRig();
        rig.Play();
        var ball = rig.Ball;
        var body = ball.Required<Rigidbody>();
        // Fast along the track, then far above it, falling.
        ball.Transform.Position += new Vector3(0, 30, 0);
        body.Velocity = new Vector3(0, -25, 10);
        rig.Step(30);
        // The speed is checked first so that a slow ball cannot be the reason the trail is off.
        Assert.True(ball.speed > 20f);
        Assert.False(ball.ballTrailRenderer.Wired().Emitting);
    }

    [Fact]
    public void The_camera_passes_well_under_the_level_gates_arch_and_number()
    {
        using var host = new HeadlessHost(new MemoryStore());
        var gate = TrackPieces.Gate.Clone(Vector3.Zero, Quaternion.Identity);
        host.Step();
        // The camera rides 3.2 above the ball, in the piece's own frame (x across, y up from the track).
        const float cameraHeight = 3.2f;
        var arch = Descendants(gate.Transform).First(t => t.SceneObject.Name == "Arch");
        var frame = arch.Parent ?? arch;
        // Positions are taken into the frame of the arch's parent, so x and y there can be
        // compared with the track's limits.
        var toLocal = Matrix4x4.Invert(frame.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        int checkedParts = 0;
        foreach (var r in arch.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var o = r.SceneObject;
            var centre = Vector3.Transform(o.Transform.Position, toLocal);
            var size = o.Transform.LossyScale;
            // Counts parts whose near edge comes within 2.2 of the middle and whose underside is
            // above 1.5. A part 1 wide centred at x 3 has its edge at 2.5 and is skipped; one 8
            // wide centred at 0 is measured.
            bool overTrack = MathF.Abs(centre.X) - size.X / 2f < 2.2f && centre.Y - size.Y / 2f > 1.5f;
            if (!overTrack) continue;
            float bottom = centre.Y - size.Y / 2f;
            checkedParts++;
            Assert.True(bottom > cameraHeight + 1f, $"{o.Name} hangs down to {bottom:0.00}, just over the camera at {cameraHeight}");
        }
        // Guards against an empty pass: if no part met the filter, the loop would have asserted
        // nothing.
        Assert.True(checkedParts >= 2, $"the arch's top and its number: {checkedParts} parts over the track");
    }

    /// <summary>
    /// Yields each child before that child's own descendants; the starting transform itself is not
    /// included.
    /// </summary>
    static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }
}
