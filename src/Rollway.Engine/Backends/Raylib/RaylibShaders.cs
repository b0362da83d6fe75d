using System.Numerics;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>Compiles shader variants (keywords as <c>#define</c> lines after <c>#version 330</c>) and caches them by shader and keyword set.</summary>
internal sealed unsafe class RaylibShaders : IDisposable
{
    /// <summary>Material map slots raylib binds textures from; 7, 8 and 9 are cube maps and left out.</summary>
    static readonly int[] TextureSlots = { 0, 1, 2, 3, 4, 5, 6, 10 };

    readonly List<ShaderVariant> all = new();

    /// <summary>True when the material's variant was compiled (or tried) already.</summary>
    public bool IsCompiled(Material material) =>
        material.Shader.GpuHandle is Dictionary<string, ShaderVariant> variants && variants.ContainsKey(material.VariantKey);

    /// <summary>Variants compiled (or tried) so far.</summary>
    public int Compiled { get; private set; }

    public ShaderVariant Get(Material material)
    {
        var shader = material.Shader;
        string key = material.VariantKey;
        if (shader.GpuHandle is not Dictionary<string, ShaderVariant> variants)
        {
            variants = new Dictionary<string, ShaderVariant>(StringComparer.Ordinal);
            shader.GpuHandle = variants;
        }
        if (!variants.TryGetValue(key, out var v))
        {
            Compiled++;
            v = Compile(shader, key);
            variants[key] = v;
            all.Add(v);
            if (!v.Valid) Log.Error($"shader {shader.Name} [{key}] does not compile; materials using it are not drawn (the GL log is above)");
        }
        return v;
    }

    /// <summary>Compiles one variant; an invalid one is returned with <see cref="ShaderVariant.Valid"/> false and must never be drawn with.</summary>
    public static ShaderVariant Compile(Shader shader, string key)
    {
        var v = new ShaderVariant { Shader = shader, Key = key };
        var program = Rl.Raylib.LoadShaderFromMemory(shader.StageSource(true, key), shader.StageSource(false, key));
        if (program.Id == 0 || !Rl.Raylib.IsShaderValid(program) || program.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            // raylib falls back to its default shader when a compile fails; that one is not ours to unload.
            return v;
        }
        v.Program = program;
        v.Valid = true;
        var bindings = new List<ShaderVariant.Binding>();
        var samplers = new List<ShaderVariant.Binding>();
        for (int i = (int)Rl.ShaderLocationIndex.MapAlbedo; i <= (int)Rl.ShaderLocationIndex.MapBrdf; i++) program.Locs[i] = -1;
        foreach (var u in shader.Uniforms)
        {
            if (u.Name.StartsWith("rw_", StringComparison.Ordinal) || IsRaylibInput(u.Name)) continue;
            int loc = Rl.Raylib.GetShaderLocation(program, u.Name);
            if (loc < 0) continue; // declared but not used by this variant
            var b = new ShaderVariant.Binding { Id = u.Id, Location = loc, Type = u.Type, Slot = -1, Default = Material.DefaultOf(shader, u.Id, u.Name) };
            if (u.Type == UniformType.Sampler2D)
            {
                if (samplers.Count == TextureSlots.Length)
                {
                    Log.Warning($"shader {shader.Name}: more than {TextureSlots.Length} textures; {u.Name} is left unset");
                    continue;
                }
                b.Slot = TextureSlots[samplers.Count];
                b.DefaultTexture = DefaultTextureOf(shader, u.Id);
                program.Locs[(int)Rl.ShaderLocationIndex.MapAlbedo + b.Slot] = loc;
                samplers.Add(b);
            }
            else if (u.Type != UniformType.Other && u.Type != UniformType.Mat4) bindings.Add(b);
        }
        v.Bindings = bindings.ToArray();
        v.Samplers = samplers.ToArray();
        v.Bend = Rl.Raylib.GetShaderLocation(program, "rw_Bend");
        v.CameraPos = Rl.Raylib.GetShaderLocation(program, "rw_CameraPos");
        v.CameraForward = Rl.Raylib.GetShaderLocation(program, "rw_CameraForward");
        v.LightDir = Rl.Raylib.GetShaderLocation(program, "rw_LightDir");
        v.LightColor = Rl.Raylib.GetShaderLocation(program, "rw_LightColor");
        v.Ambient = Rl.Raylib.GetShaderLocation(program, "rw_Ambient");
        v.FogColor = Rl.Raylib.GetShaderLocation(program, "rw_FogColor");
        v.Fog = Rl.Raylib.GetShaderLocation(program, "rw_Fog");
        v.Time = Rl.Raylib.GetShaderLocation(program, "rw_Time");
        v.Screen = Rl.Raylib.GetShaderLocation(program, "rw_Screen");
        return v;
    }

    static bool IsRaylibInput(string name) => name is "mvp" or "matModel" or "matView" or "matProjection" or "matNormal" or "colDiffuse";

    static string DefaultTextureOf(Shader shader, int id)
    {
        foreach (var p in shader.Properties) if (p.Id == id && p.Kind == MaterialPropertyKind.Texture) return p.Texture ?? "white";
        return "white";
    }

    /// <summary>Compiles every variant of a shader and unloads them again; the keys that failed.</summary>
    public static List<string> CheckAllVariants(Shader shader)
    {
        var failed = new List<string>();
        foreach (var key in shader.AllVariantKeys())
        {
            var v = Compile(shader, key);
            if (!v.Valid) failed.Add(key);
            else Rl.Raylib.UnloadShader(v.Program);
        }
        return failed;
    }

    public void Dispose()
    {
        foreach (var v in all)
        {
            if (v.Valid) Rl.Raylib.UnloadShader(v.Program);
            if (v.Shader.GpuHandle != null) v.Shader.GpuHandle = null;
        }
        all.Clear();
    }
}
