using Rollway.Engine;

namespace Rollway;

/// <summary>
/// Keeps its object on the ball without being its child: before each physics step, so that a volume on it sweeps
/// with the ball, and each frame, so that it is drawn around the ball. A collider under the ball's rigid body would
/// join the ball's own body, and the ball would then hear that collider's contacts as its own. It is drawn with the
/// ball, wherever between two physics steps the ball is drawn.
/// </summary>
public class StickToBall : Behaviour
{
    protected override void OnEnable() => Follow();
    protected override void FixedUpdate() => Follow();
    protected override void Update() => Follow();

    void Follow()
    {
        if (GameManager.Instance?.Ball is not { } ball || !ball.IsAlive()) return;
        Transform.Position = ball.Transform.Position;
        GameEngine.Current?.Poses.Follow(Transform, ball.Transform);
    }
}
