using System.Numerics;
using Rollway.Engine;

namespace Rollway.World;

/// <summary>
/// Keeps the tunnel around the view: every frame it moves its object to the target (the main camera unless set) plus
/// a fixed offset in the world, keeping its own rotation, so that the tube stays laid along the slope wherever the
/// camera looks.
/// </summary>
public class TunnelFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset;

    protected override void Start()
    {
        target ??= Camera.Main?.Transform;
        // Drawn around the view as the camera is drawn, between physics steps.
        if (target != null) GameEngine.Current?.Poses.Follow(Transform, target);
        Follow();
    }

    protected override void Update() => Follow();

    void Follow()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        Transform.Position = target.Position + offset;
    }
}
