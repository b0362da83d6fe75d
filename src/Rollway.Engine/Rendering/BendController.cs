namespace Rollway.Engine;

/// <summary>
/// The world bend: every world shader moves a vertex by (BendX, BendY) × d², where d is its distance ahead of the
/// camera along the camera's forward axis, so that what lies ahead curves sideways and up or down. 0 draws straight;
/// useful amounts are small (around 0.001).
/// </summary>
public sealed class BendController : Behaviour
{
    public float BendX { get; set; }
    public float BendY { get; set; }

    /// <summary>The first enabled controller of the running scenes, or null (no bend).</summary>
    public static BendController? Current
    {
        get
        {
            var list = RenderRegistry.Current?.Bends;
            return list == null || list.Count == 0 ? null : list[0];
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current?.Bends.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current?.Bends.Remove(this);
}
