namespace Rollway.Engine;

/// <summary>
/// Draws a mesh with its object's transform: sub-mesh i with material i. The materials are shared until
/// <see cref="Material"/> or <see cref="Materials"/> is read, which gives this renderer copies of its own.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    Material?[] shared = Array.Empty<Material?>();
    bool[] owned = Array.Empty<bool>();

    public Mesh? Mesh { get; set; }

    /// <summary>The material list as it is (not copied); setting it drops this renderer's own copies. A null slot leaves its sub-mesh undrawn.</summary>
    public Material?[] SharedMaterials
    {
        get => shared;
        set
        {
            shared = value ?? Array.Empty<Material?>();
            owned = new bool[shared.Length];
        }
    }

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) SharedMaterials = new[] { value };
            else { shared[0] = value; owned[0] = false; }
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first access; setting it installs a material as this renderer's own.</summary>
    public Material? Material
    {
        get => shared.Length == 0 ? null : Own(0);
        set
        {
            if (shared.Length == 0) SharedMaterials = new[] { value };
            else shared[0] = value;
            owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of all its materials (made on first access), in the list itself.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < shared.Length; i++) Own(i);
            return shared;
        }
        set => SharedMaterials = value;
    }

    /// <summary>
    /// Part of the background, drawn at reduced resolution: every such renderer is drawn, in the usual order and
    /// depth-tested among themselves, into an off-screen target a fraction of the screen's size (the renderer's
    /// reduced scale), which is scaled up over the whole screen before anything else is drawn. Everything else
    /// therefore covers it: only for what lies behind all the rest (a tunnel around the world, a skyline beyond
    /// it), soft surfaces where the pixels cost more than the detail shows.
    /// </summary>
    public bool ReducedResolution { get; set; }

    /// <summary>Accepted and kept; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    Material? Own(int i)
    {
        if (!owned[i] && shared[i] is { } source)
        {
            shared[i] = new Material(source) { Name = source.Name + " (Instance)" };
            owned[i] = true;
        }
        return shared[i];
    }

    protected internal override void OnEnable() => RenderRegistry.Current?.Renderers.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current?.Renderers.Remove(this);
}
