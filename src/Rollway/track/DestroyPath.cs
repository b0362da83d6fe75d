using Rollway.Engine;

namespace Rollway;

/// <summary>A volume behind the ball: a track surface entering it takes its whole piece away.</summary>
public class DestroyPath : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Path")) return;
        var piece = other.Transform.Parent;
        if (piece != null) SceneObject.Destroy(piece.SceneObject);
    }
}
