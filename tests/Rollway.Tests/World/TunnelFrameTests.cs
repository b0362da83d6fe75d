/*
 * Checks the tunnel's work in each frame: the scroll and turn of the layer parameters, and the
 * sway of the whole object. Both tests set fields before the first frame, run a known number of
 * frames and compare with values computed here.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.World;

namespace Rollway.Tests.World;

public class TunnelFrameTests
{
    [Fact]
    public void Every_layer_scrolls_and_turns_by_its_speed_times_the_common_speed()
    {
        using var f = new TunnelFixture(v =>
        {
            v._preset = VORTUBE_PRESET.Custom;
            v._layerCount = 1; // all four slots run whatever is drawn
            v._travelSpeed = new[] { 2f, 1f, 0f, -4f };
            v._rotationSpeed = new[] { 1f, -1f, 3f, 0f };
            v._layersSpeed = 0.5f;
        });
        // Cloned, because the tunnel may write its new values into the same array.
        var start = (Vector4[])f.Tunnel.tunnelParams.Clone();
        f.Host.Step(120);
        float k = 0.5f * 2f * 0.05f; // common speed × seconds × 0.05
        var expectedX = new[] { 2f, 1f, 0f, -4f };
        var expectedY = new[] { 1f, -1f, 3f, 0f };
        // Here k is 0.05, so slot 0 moves by 0.1 in X and slot 3 by -0.2.
        for (int i = 0; i < 4; i++)
        {
            var p = f.Tunnel.tunnelParams[i];
            Assert.Equal(start[i].X + expectedX[i] * k, p.X, 1e-4f);
            Assert.Equal(start[i].Y + expectedY[i] * k, p.Y, 1e-4f);
            Assert.Equal(p, f.Tube.GetVector(Vortube2.paramNames[i]));
        }
        Assert.Equal(f.Tunnel.tunnelParams[0], f.Cap.GetVector("_Params1"));
    }

    [Fact]
    public void The_sway_turns_the_tube_towards_its_wandering_point_and_stands_still_at_no_speed()
    {
        using var f = new TunnelFixture(v => { v._preset = VORTUBE_PRESET.Custom; v._positionAnimated = true; v._animationAmplitude = 0.2f; }, lengthScale: 50f);
        f.Object.Transform.Position = new Vector3(3, -2, 40);
        f.Host.Step(90);
        float t = f.Tunnel.animationTime, a = 0.2f;
        // The fixture's own first frame counts too, hence 91 and not 90.
        Assert.Equal(91 / 60f, t, 3);
        // At this time the aim is about (1.38, 1.86, 10) before it is normalized. The object's
        // position does not enter into it.
        var aim = Vector3.Normalize(new Vector3(10 * MathF.Sin(0.5f * t) * a, 10 * MathF.Cos(0.25f * t) * a, 50 * (10f / 50f)));
        Assert.True(Vector3.Distance(aim, f.Object.Transform.Forward) < 1e-3f, $"forward {f.Object.Transform.Forward}, aim {aim}");

        f.Tunnel._layersSpeed = 0f;
        var held = f.Object.Transform.Rotation;
        f.Host.Step(30);
        Assert.Equal(t, f.Tunnel.animationTime);
        Assert.True(Quaternion.Dot(held, f.Object.Transform.Rotation) > 0.99999f);

        // With the sway off, a rotation set from outside must survive the frames.
        f.Tunnel.positionAnimated = false;
        f.Object.Transform.Rotation = Mathf.Euler(0, 30, 0);
        f.Host.Step(10);
        Assert.Equal(30f, f.Object.Transform.EulerAngles.Y, 2);
    }
}
