using System.Numerics;
using Rollway.Engine;

namespace Rollway.Tests.Traps;

/// <summary>The decorative behaviours on the headless host (frames of 1/60 s).</summary>
public class DecorTests
{
    readonly HeadlessHost host = new(new MemoryStore());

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
        var reference = Quaternion.Normalize(Mathf.Euler(x, y, z));
        float alpha = 0;
        for (int f = 0; f < 200; f++)
        {
            host.Step();
            alpha += 137f * GameTime.DeltaTime;
            var e = Mathf.ToEuler(reference);
            if (axis == AutoRotateAround.AXIS.Y) e.Y = alpha % 360f; else e.Z = alpha % 360f;
            reference = Quaternion.Normalize(Mathf.Euler(e));
            Assert.True(MathF.Abs(Quaternion.Dot(reference, o.Transform.LocalRotation)) > 0.99999f, $"frame {f}: {Mathf.ToEuler(o.Transform.LocalRotation)} vs {e}");
        }
    }
}
