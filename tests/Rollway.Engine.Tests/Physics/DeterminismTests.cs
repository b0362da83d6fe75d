using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A ball down the slope past a trigger and a moving block, each run in a fresh engine.</summary>
    static List<(Vector3, Quaternion)> Run()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(8, 30f);
        var ball = track.BallOnTop(1f);
        ball.Velocity = new Vector3(0.7f, 0, 0);
        var pad = new SceneObject("Pad");
        pad.Transform.SetPositionAndRotation(track.OnSurface(20f, 0.5f), track.Rotation);
        pad.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 1, 1); });
        var block = new SceneObject("Block");
        block.Transform.SetPositionAndRotation(track.OnSurface(40f, 0.5f) + new Vector3(-1, 0, 0), track.Rotation);
        block.AddComponent<BoxCollider>();
        var path = new List<(Vector3, Quaternion)>();
        int frame = 0;
        AfterStep.Watch(host, () =>
        {
            path.Add((ball.Position, ball.Rotation));
            block.Transform.Translate(new Vector3(MathF.Sin(frame++ * 0.05f) * 0.05f, 0, 0));
        });
        host.RunSeconds(6);
        return path;
    }

    [Fact]
    public void SameInputsGiveABitIdenticalTrajectory()
    {
        var first = Run();
        var second = Run();
        Assert.True(first.Count > 250);
        Assert.Equal(first, second);
    }
}
