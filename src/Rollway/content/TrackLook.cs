/*
 * Builds the track's materials in code and hands out one shared instance of each. The first read
 * of a property runs Make, which takes its shader from StandardShader, and a static field keeps
 * the result for later reads. Callers therefore hold the same object, and a colour or texture
 * changed through one of them shows wherever that material is used.
 */
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>The shared materials of the track's content, made once per process on first use.</summary>
public static class TrackLook
{
    /// <summary>
    /// A field stays null until its property is first read; if Make throws, it is still null and
    /// the next read tries again.
    /// </summary>
    static Material? track, edge, obstacle, boost, jump, diamond, gateGlow, building, buildingDark, shield, magnet, x2, fx, explosion;

    public static Material Track => track ??= Make(new Color(0.85f, 0.88f, 0.95f), "Textures/track");
    public static Material Edge => edge ??= Make(new Color(0.2f, 0.9f, 1f), emission: 0.8f);
    public static Material Obstacle => obstacle ??= Make(new Color(1f, 0.22f, 0.18f), emission: 0.35f);
    public static Material Boost => boost ??= Make(new Color(0.25f, 1f, 0.45f), "Textures/boostarrows", emission: 0.7f);
    /// <summary>
    /// Shares its texture with Boost, so only the tint tells the two apart.
    /// </summary>
    public static Material Jump => jump ??= Make(new Color(1f, 0.75f, 0.15f), "Textures/boostarrows", emission: 0.7f);
    public static Material Diamond => diamond ??= Make(new Color(0.3f, 0.85f, 1f), emission: 0.6f);
    public static Material GateGlow => gateGlow ??= Make(new Color(1f, 0.4f, 0.9f), emission: 1f);
    public static Material Building => building ??= Make(new Color(0.4f, 0.45f, 0.62f), "Textures/building", emission: 0.35f);
    public static Material BuildingDark => buildingDark ??= Make(new Color(0.12f, 0.13f, 0.2f));
    /// <summary>
    /// The fourth colour value, 0.35, is the opacity; it needs transparent: true, which turns on
    /// alpha blending in Make.
    /// </summary>
    public static Material Shield => shield ??= Make(new Color(0.35f, 0.8f, 1f, 0.35f), emission: 0.8f, transparent: true);
    public static Material Magnet => magnet ??= Make(new Color(1f, 0.3f, 0.35f, 0.5f), emission: 0.8f, transparent: true);
    public static Material X2 => x2 ??= Make(new Color(1f, 0.85f, 0.2f, 0.6f), emission: 0.9f, transparent: true);
    public static Material Sparkle => fx ??= Make(new Color(0.5f, 0.95f, 1f), emission: 1f);
    public static Material Explosion => explosion ??= Make(new Color(1f, 0.55f, 0.15f), emission: 1f);

    /// <summary>The world's standard shader: without it nothing of the world can be drawn, so its absence is an error.</summary>
    public static Shader StandardShader => Shader.Find("Standard") ?? throw new InvalidOperationException("the world's standard shader (Standard) is missing");

    /// <summary>A material of the standard world shader with a colour, an optional texture and a glow.</summary>
    public static Material Make(Color color, string? texture = null, float emission = 0f, bool transparent = false)
    {
        var m = new Material(StandardShader) { Color = color };
        if (texture != null) m.MainTexture = Resources.LoadTexture(texture);
        // At 0, as for Track and BuildingDark, the property is left unset and the shader's own
        // default applies.
        if (emission > 0f) m.SetFloat("_Emission", emission);
        if (transparent)
        {
            // Blending needs the opaque scene drawn first, hence the later queue; without depth
            // writes the see-through surface does not hide what is drawn behind it afterwards.
            m.RenderQueue = RenderQueue.Transparent;
            m.Blend = BlendMode.Alpha;
            m.ZWrite = false;
        }
        return m;
    }
}
