using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A shader with values for its named inputs (textures, vectors, colours, floats, integers), a keyword set that picks
/// the compiled variant, a draw order and a blend mode. Inputs a material never set take the shader's defaults.
/// </summary>
public sealed class Material
{
    /// <summary>Input names with a meaning of their own.</summary>
    public const string MainTextureName = "_MainTex", ColorName = "_Color";

    internal struct Entry
    {
        public int Id;
        public MaterialPropertyKind Kind;
        public Vector4 Value;
        public Texture2D? Texture;
    }

    readonly List<Entry> entries = new();
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader shader;
    int queueOverride = -1;
    BlendMode? blendOverride;
    CullMode? cullOverride;
    bool? zwriteOverride;
    string variantKey = "";
    int variantKeywordsVersion = -1;
    Shader? variantShader;
    int keywordsVersion;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "a material needs a shader (Shader.Find returned none?)");
        Name = shader.Name;
    }

    /// <summary>A copy of another material: its shader, inputs, keywords, draw order and modes.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        entries.AddRange(source.entries);
        foreach (var k in source.keywords) keywords.Add(k);
        queueOverride = source.queueOverride;
        blendOverride = source.blendOverride;
        cullOverride = source.cullOverride;
        zwriteOverride = source.zwriteOverride;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set { shader = value ?? throw new ArgumentNullException(nameof(value)); Version++; }
    }

    /// <summary>Grows with every change of an input, keyword or mode, so that the renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Renderers skip a destroyed material; it holds no GPU resources of its own (textures and shader variants are shared).</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>Draw order: the shader's unless set; below 2500 opaque, from 2500 transparent.</summary>
    public int RenderQueue
    {
        get => queueOverride >= 0 ? queueOverride : shader.RenderQueue;
        set { queueOverride = value; Version++; }
    }

    public bool IsTransparent => global::Rollway.Engine.RenderQueue.IsTransparent(RenderQueue);

    /// <summary>The shader's blend unless set. A transparent queue with an opaque blend draws with alpha blending.</summary>
    public BlendMode Blend
    {
        get => blendOverride ?? shader.Blend;
        set { blendOverride = value; Version++; }
    }

    public CullMode Cull
    {
        get => cullOverride ?? shader.Cull;
        set { cullOverride = value; Version++; }
    }

    /// <summary>Whether drawing writes depth; by default opaque materials do and transparent ones do not.</summary>
    public bool ZWrite
    {
        get => zwriteOverride ?? (shader.ZWrite && !IsTransparent);
        set { zwriteOverride = value; Version++; }
    }

    // ---- named inputs ---------------------------------------------------------------------------

    public void SetFloat(string name, float value) => Set(Shader.PropertyToID(name), MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null);
    public void SetFloat(int id, float value) => Set(id, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null);
    public void SetInt(string name, int value) => Set(Shader.PropertyToID(name), MaterialPropertyKind.Int, new Vector4(value, 0, 0, 0), null);
    public void SetInt(int id, int value) => Set(id, MaterialPropertyKind.Int, new Vector4(value, 0, 0, 0), null);
    public void SetVector(string name, Vector4 value) => Set(Shader.PropertyToID(name), MaterialPropertyKind.Vector, value, null);
    public void SetVector(int id, Vector4 value) => Set(id, MaterialPropertyKind.Vector, value, null);
    public void SetColor(string name, Color value) => Set(Shader.PropertyToID(name), MaterialPropertyKind.Color, value.ToVector4(), null);
    public void SetColor(int id, Color value) => Set(id, MaterialPropertyKind.Color, value.ToVector4(), null);
    public void SetTexture(string name, Texture2D? value) => Set(Shader.PropertyToID(name), MaterialPropertyKind.Texture, Vector4.Zero, value);
    public void SetTexture(int id, Texture2D? value) => Set(id, MaterialPropertyKind.Texture, Vector4.Zero, value);

    public float GetFloat(string name) => TryGet(Shader.PropertyToID(name), out var e) ? e.Value.X : DefaultOf(name).X;
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => TryGet(Shader.PropertyToID(name), out var e) ? e.Value : DefaultOf(name);
    public Color GetColor(string name) { var v = GetVector(name); return new Color(v.X, v.Y, v.Z, v.W); }
    public Texture2D? GetTexture(string name) => TryGet(Shader.PropertyToID(name), out var e) ? e.Texture : null;

    /// <summary>True when the material set the input or its shader declares it.</summary>
    public bool HasProperty(string name)
    {
        int id = Shader.PropertyToID(name);
        if (TryGet(id, out _)) return true;
        foreach (var u in shader.Uniforms) if (u.Id == id) return true;
        return false;
    }

    /// <summary>Scale (xy) and offset (zw) of a texture input, kept as the vector input NAME_ST.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetVector(name + "_ST");
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetVector(name + "_ST");
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public Vector2 GetTextureOffset(string name) { var st = GetVector(name + "_ST"); return new Vector2(st.Z, st.W); }
    public Vector2 GetTextureScale(string name) { var st = GetVector(name + "_ST"); return new Vector2(st.X, st.Y); }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    public Color Color
    {
        get => GetColor(ColorName);
        set => SetColor(ColorName, value);
    }

    void Set(int id, MaterialPropertyKind kind, Vector4 value, Texture2D? texture)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Id != id) continue;
            var e = entries[i];
            if (e.Kind == kind && e.Value == value && e.Texture == texture) return;
            e.Kind = kind; e.Value = value; e.Texture = texture;
            entries[i] = e;
            Version++;
            return;
        }
        entries.Add(new Entry { Id = id, Kind = kind, Value = value, Texture = texture });
        Version++;
    }

    internal bool TryGet(int id, out Entry entry)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Id == id) { entry = entries[i]; return true; }
        entry = default;
        return false;
    }

    /// <summary>The shader's declared default of an input; (1, 1, 0, 0) for a texture's NAME_ST; else zero.</summary>
    internal Vector4 DefaultOf(string name) => DefaultOf(shader, Shader.PropertyToID(name), name);

    internal static Vector4 DefaultOf(Shader shader, int id, string name)
    {
        foreach (var p in shader.Properties) if (p.Id == id) return p.Value;
        if (name != null && name.EndsWith("_ST", StringComparison.Ordinal)) return new Vector4(1, 1, 0, 0);
        return Vector4.Zero;
    }

    // ---- keywords --------------------------------------------------------------------------------

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) { keywordsVersion++; Version++; }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) { keywordsVersion++; Version++; }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The enabled keywords, sorted; setting replaces the whole set.</summary>
    public string[] ShaderKeywords
    {
        get
        {
            var a = new string[keywords.Count];
            keywords.CopyTo(a);
            Array.Sort(a, StringComparer.Ordinal);
            return a;
        }
        set => SetKeywords(value ?? Array.Empty<string>());
    }

    /// <summary>Replaces the whole keyword set.</summary>
    public void SetKeywords(IReadOnlyList<string> list)
    {
        bool same = list.Count == keywords.Count;
        if (same) for (int i = 0; i < list.Count && same; i++) same = keywords.Contains(list[i]);
        if (same) return;
        keywords.Clear();
        for (int i = 0; i < list.Count; i++) keywords.Add(list[i]);
        keywordsVersion++;
        Version++;
    }

    /// <summary>The compiled variant this material draws with (see <see cref="Shader.VariantKey"/>); cached until the keywords or the shader change.</summary>
    public string VariantKey
    {
        get
        {
            if (variantKeywordsVersion != keywordsVersion || variantShader != shader)
            {
                variantKey = shader.VariantKey(keywords);
                variantKeywordsVersion = keywordsVersion;
                variantShader = shader;
            }
            return variantKey;
        }
    }

    internal List<Entry> Entries => entries;

    public override string ToString() => $"{Name} ({shader.Name})";
}
