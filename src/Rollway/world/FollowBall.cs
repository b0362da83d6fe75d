using System.Numerics;
using Rollway.Engine;

namespace Rollway.World;

/// <summary>Keeps its object at a fixed offset from the ball while a run is on (the piece remover rides behind the ball this way).</summary>
public class FollowBall : Behaviour
{
    public Vector3 offset;

    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.Ball == null || gm.state != GameManager.State.Playing) return;
        Transform.Position = gm.Ball.Transform.Position + offset;
    }
}
