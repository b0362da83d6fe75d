namespace Rollway.Engine;

/// <summary>The drawable parts of the running scenes: each registers itself while it is enabled and active.</summary>
public sealed class RenderRegistry
{
    internal readonly List<MeshRenderer> Renderers = new(256);
    internal readonly List<Camera> Cameras = new(2);
    internal readonly List<Light> Lights = new(2);
    internal readonly List<TrailRenderer> Trails = new(8);
    internal readonly List<BendController> Bends = new(1);

    /// <summary>The registry of the running engine (none without one).</summary>
    internal static RenderRegistry? Current => GameEngine.Current?.GetService<RenderRegistry>();

    public int RendererCount => Renderers.Count;
}
