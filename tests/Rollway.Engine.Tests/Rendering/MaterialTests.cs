/*
 * Checks what a Material stores, what it takes from its shader, and how renderers share or copy
 * it. The two small shaders built here need no includes and differ in what they declare: Lit
 * brings defaults and keyword sets, Glass only a blend mode. Most tests need just the material,
 * while the renderer test runs inside a HeadlessHost and steps it before reading materials and the
 * registry.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Two properties have defaults and there are two keyword sets. In the first set the lone
    /// underscore stands for no keyword; the second has no such choice, so one of LOW and HIGH is
    /// in effect at any time.
    /// </summary>
    static Shader Lit() => Shader.FromSource("Test/Lit", """
        #pragma property _Color color 1 0.5 0.25 1
        #pragma property _Gloss float 0.5
        #pragma multi_compile _ _EMISSION
        #pragma multi_compile LOW HIGH
        uniform vec4 _Color;
        uniform float _Gloss;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        """, _ => null);

    static Shader Glass() => Shader.FromSource("Test/Glass", "#pragma blend alpha\n", _ => null);

    [Fact]
    public void Inputs_of_every_kind_read_back_and_unset_ones_take_the_shaders_defaults()
    {
        var m = new Material(Lit());
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), m.Color);
        Assert.Equal(0.5f, m.GetFloat("_Gloss"));
        // No default is declared for _MainTex_ST, yet unset it reads as scale 1 and offset 0
        // rather than as all zeros, which would shrink the texture to one point.
        Assert.Equal(Vector2.One, m.MainTextureScale);
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        var tex = new Texture2D(2, 2);
        m.SetFloat("_Gloss", 0.9f);
        // The shader declares neither _Count nor _Params nor _Tint; the material keeps values
        // under such names all the same.
        m.SetInt("_Count", 3);
        m.SetVector("_Params", new Vector4(1, 2, 3, 4));
        m.SetColor("_Tint", Color.Red);
        m.MainTexture = tex;
        m.MainTextureOffset = new Vector2(0.25f, 0);
        m.MainTextureScale = new Vector2(2, 3);
        Assert.Equal(0.9f, m.GetFloat("_Gloss"));
        Assert.Equal(3, m.GetInt("_Count"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Params"));
        Assert.Equal(Color.Red, m.GetColor("_Tint"));
        Assert.Same(tex, m.GetTexture("_MainTex"));
        // Scale sits in x and y, offset in z and w, so (2, 3) and (0.25, 0) make one vector.
        Assert.Equal(new Vector4(2, 3, 0.25f, 0), m.GetVector("_MainTex_ST"));
        Assert.True(m.HasProperty("_Gloss"));
        Assert.True(m.HasProperty("_Tint"));
        Assert.False(m.HasProperty("_Nothing"));
    }

    [Fact]
    public void The_version_grows_on_real_changes_only()
    {
        var m = new Material(Lit());
        m.SetFloat("_Gloss", 1f);
        int v = m.Version;
        m.SetFloat("_Gloss", 1f);
        m.EnableKeyword("HIGH");
        // The repeated SetFloat adds nothing, so the single step comes from the keyword.
        Assert.Equal(v + 1, m.Version);
        m.EnableKeyword("HIGH");
        m.SetKeywords(new[] { "HIGH" });
        Assert.Equal(v + 1, m.Version);
        m.SetVector("_Gloss", new Vector4(1, 0, 0, 0));   // same value, another kind: a change
        Assert.Equal(v + 2, m.Version);
    }

    [Fact]
    public void Keywords_pick_the_variant_and_the_key_follows_changes()
    {
        var m = new Material(Lit());
        // With nothing enabled the first set adds no word and the second falls back to its first
        // keyword, LOW.
        Assert.Equal("LOW", m.VariantKey);
        m.EnableKeyword("_EMISSION");
        m.EnableKeyword("HIGH");
        Assert.True(m.IsKeywordEnabled("HIGH"));
        Assert.Equal("_EMISSION HIGH", m.VariantKey);
        m.DisableKeyword("_EMISSION");
        Assert.Equal("HIGH", m.VariantKey);
        // Assigning replaces the whole set, so HIGH goes. UNUSED is kept in the list but stays out
        // of the key, as the shader declares no such keyword.
        m.ShaderKeywords = new[] { "LOW", "UNUSED" };
        Assert.Equal(new[] { "LOW", "UNUSED" }, m.ShaderKeywords);
        Assert.Equal("LOW", m.VariantKey);
        Assert.False(m.IsKeywordEnabled("HIGH"));
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var a = new Material(Lit()) { RenderQueue = 2100 };
        a.SetFloat("_Gloss", 0.1f);
        a.EnableKeyword("HIGH");
        var b = new Material(a);
        b.SetFloat("_Gloss", 0.7f);
        b.DisableKeyword("HIGH");
        Assert.Equal(0.1f, a.GetFloat("_Gloss"));
        Assert.True(a.IsKeywordEnabled("HIGH"));
        Assert.Equal(0.7f, b.GetFloat("_Gloss"));
        Assert.Equal(2100, b.RenderQueue);
    }

    [Fact]
    public void The_queue_decides_transparency_and_depth_writes()
    {
        var opaque = new Material(Lit());
        Assert.Equal(RenderQueue.Geometry, opaque.RenderQueue);
        Assert.False(opaque.IsTransparent);
        Assert.True(opaque.ZWrite);
        var glass = new Material(Glass());
        Assert.Equal(RenderQueue.Transparent, glass.RenderQueue);
        Assert.True(glass.IsTransparent);
        Assert.False(glass.ZWrite);
        // Queue 2500 already counts as transparent, and depth writes stop with it although the
        // shader is the same.
        opaque.RenderQueue = 2500;
        Assert.True(opaque.IsTransparent);
        Assert.False(opaque.ZWrite);
        opaque.RenderQueue = -1;   // back to the shader's
        Assert.Equal(RenderQueue.Geometry, opaque.RenderQueue);
    }

    [Fact]
    public void Renderers_copy_their_material_on_first_access_only()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Lit());
        var a = new SceneObject("a").AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { shared, shared });
        var b = new SceneObject("b").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        host.Step();
        // The first read copies the material of slot 0 and puts the copy in that slot; later reads
        // return the same copy, and slot 1 still holds the shared one.
        var own = a.Material;
        Assert.NotNull(own);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterials[0]);
        Assert.Same(shared, a.SharedMaterials[1]);
        own.Color = Color.Green;
        Assert.NotEqual(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Reading the whole array copies the slots that are still shared. Slot 0 has its own copy
        // already and is not copied again.
        var all = a.Materials;
        Assert.Same(own, all[0]);
        Assert.NotSame(shared, all[1]);
        Assert.Equal(2, RenderRegistry.Current?.RendererCount);
        // Disabling takes the renderer out of the registry at once, with no further host step.
        b.Enabled = false;
        Assert.Equal(1, RenderRegistry.Current?.RendererCount);
    }
}
