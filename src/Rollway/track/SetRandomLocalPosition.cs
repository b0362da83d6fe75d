using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Puts its object at one of several preset local places when it is made.</summary>
public class SetRandomLocalPosition : Behaviour
{
    public Vector3[] localPositions = Array.Empty<Vector3>();
    public bool X = true, Y = false, Z = false;

    protected override void Awake()
    {
        if (localPositions.Length == 0) return;
        var preset = localPositions[Rand.Range(0, localPositions.Length)];
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(X ? preset.X : p.X, Y ? preset.Y : p.Y, Z ? preset.Z : p.Z);
    }
}
