using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Moves its backdrop building ahead of the ball when the ball reaches it, so two buildings leapfrog along the run.</summary>
public class BuildingEndPoint : Behaviour
{
    public SceneObject? parentBulding;

    protected override void OnTriggerEnter(Collider other)
    {
        if (parentBulding == null || !other.CompareTag("Player")) return;
        var p = other.Transform.Position;
        parentBulding.Transform.Position = new Vector3(0, p.Y - 240, p.Z + 210);
    }
}
