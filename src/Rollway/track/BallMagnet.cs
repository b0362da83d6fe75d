using Rollway.Engine;

namespace Rollway;

/// <summary>The magnet's pull volume: each diamond that enters it starts flying to the ball, once.</summary>
public class BallMagnet : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Dinamond")) return;
        var diamond = other.SceneObject;
        if (diamond.GetComponent<MoveToPlayer_Magnet>() == null) diamond.AddComponent<MoveToPlayer_Magnet>();
    }
}
