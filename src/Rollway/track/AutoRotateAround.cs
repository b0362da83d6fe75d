using Rollway.Engine;

namespace Rollway;

/// <summary>Spins its object about one of its local axes.</summary>
public class AutoRotateAround : Behaviour
{
    public enum AXIS { X = 0, Y = 1, Z = 2 }

    public float speed = 100;
    internal float alpha;
    public AXIS axis = AXIS.Y;

    protected override void Update()
    {
        alpha += speed * GameTime.DeltaTime;
        var e = Transform.LocalEulerAngles;
        float a = alpha % 360f;
        e = axis switch { AXIS.X => e with { X = a }, AXIS.Y => e with { Y = a }, _ => e with { Z = a } };
        Transform.LocalEulerAngles = e;
    }
}
