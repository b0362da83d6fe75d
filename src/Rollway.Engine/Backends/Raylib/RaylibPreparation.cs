using System.Numerics;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// What the game said it will draw soon, got ready a step a frame so that the frame that first draws it does not pay:
/// textures uploaded once made (never made here: a texture still being made off the game's thread is waited for,
/// not waited on), shader variants compiled, and each material drawn once, in the pass it will be drawn in, as a
/// triangle of no area. That draw shows nothing, but Mesa's software rasteriser compiles its code for a shader in a
/// given state (blending, depth, the textures' formats and filters, the target's formats) at the first draw in that
/// state, on the drawing thread: 5 to 15 ms for the tunnel's shaders, which would otherwise fall in the frame that
/// first shows them.
/// </summary>
internal sealed class RaylibPreparation
{
    sealed class Warm
    {
        public required Material Material;
        public bool Reduced;
        public GameEngine? Engine;
    }

    readonly List<(Texture2D Texture, GameEngine? Engine)> textures = new();
    readonly List<Warm> warms = new();
    readonly HashSet<Material> warmedTrails = new(ReferenceEqualityComparer.Instance);
    Mesh? point;

    /// <summary>Textures and materials still waiting to be got ready.</summary>
    public int Pending => textures.Count + warms.Count;

    public void Add(Texture2D texture)
    {
        if (texture.GpuHandle != null) return;
        foreach (var (t, _) in textures) if (t == texture) return;
        textures.Add((texture, GameEngine.Current));
    }

    public void Add(Material material, bool reduced)
    {
        foreach (var w in warms) if (w.Material == material && w.Reduced == reduced) return;
        warms.Add(new Warm { Material = material, Reduced = reduced, Engine = GameEngine.Current });
    }

    /// <summary>A trail's material is got ready the first time the trail has nothing to draw (it shows only at speed).</summary>
    public void AddTrail(Material material)
    {
        if (warmedTrails.Add(material)) Add(material, reduced: false);
    }

    /// <summary>
    /// One step of work before the frame's draws: one made texture uploaded, or one shader variant compiled, the
    /// first that is ready in the order asked. The textures of a material waiting to be drawn are asked for here.
    /// What another engine asked for (one disposed since, on a window that outlived it) is dropped.
    /// </summary>
    public void Step(GameEngine engine, RaylibTextures gpuTextures, RaylibShaders shaders)
    {
        for (int i = 0; i < warms.Count; i++)
        {
            var w = warms[i];
            if (w.Material.IsDestroyed || w.Engine != engine) { warms.RemoveAt(i--); continue; }
            if (!shaders.IsCompiled(w.Material))
            {
                shaders.Get(w.Material);
                return;
            }
            var variant = shaders.Get(w.Material);
            if (!variant.Valid) { warms.RemoveAt(i--); continue; }
            foreach (var s in variant.Samplers)
                if (w.Material.TryGet(s.Id, out var e) && e.Texture is { } t) Add(t);
        }
        for (int i = 0; i < textures.Count; i++)
        {
            var (t, asker) = textures[i];
            if (t.GpuHandle != null || asker != engine) { textures.RemoveAt(i--); continue; }
            if (!gpuTextures.Preload(t)) continue;
            textures.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// The first material waiting for this pass whose shader and textures are ready, taken off the list, with the
    /// point to draw it as; false when none is ready. One a frame: each may cost the rasteriser's compiler several
    /// milliseconds.
    /// </summary>
    public bool TakeReady(bool reduced, RaylibShaders shaders, out Mesh mesh, out Material material)
    {
        for (int i = 0; i < warms.Count; i++)
        {
            var w = warms[i];
            if (w.Reduced != reduced || w.Material.IsDestroyed || !shaders.IsCompiled(w.Material)) continue;
            var variant = shaders.Get(w.Material);
            if (!variant.Valid) continue;
            bool ready = true;
            foreach (var s in variant.Samplers)
                if (w.Material.TryGet(s.Id, out var e) && e.Texture is { GpuHandle: null }) ready = false;
            if (!ready) continue;
            warms.RemoveAt(i);
            mesh = point ??= Point();
            material = w.Material;
            return true;
        }
        mesh = null!;
        material = null!;
        return false;
    }

    /// <summary>Materials waiting for the target's pass are drawn on the screen when there is no target.</summary>
    public void MoveReducedToScreen()
    {
        foreach (var w in warms) w.Reduced = false;
    }

    /// <summary>One triangle with its three corners in one place, with every channel a mesh is drawn with.</summary>
    static Mesh Point()
    {
        var m = new Mesh("preparation point");
        m.SetVertices(stackalloc Vector3[3]);
        m.SetNormals(stackalloc Vector3[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY });
        m.SetUVs(stackalloc Vector2[3]);
        m.SetColors(stackalloc Color[] { Color.White, Color.White, Color.White });
        m.SetTriangles(stackalloc int[] { 0, 1, 2 }, 0);
        return m;
    }
}
