using Rollway.Engine;

namespace Rollway;

/// <summary>Flies a caught diamond to the ball at 30 units a second until the ball collects it.</summary>
public class MoveToPlayer_Magnet : Behaviour
{
    const float Speed = 30f;

    protected override void Update()
    {
        if (GameManager.Instance?.Ball is not { } ball || !ball.IsAlive()) return;
        Transform.Position = Mathf.MoveTowards(Transform.Position, ball.Transform.Position, Speed * GameTime.DeltaTime);
    }
}
