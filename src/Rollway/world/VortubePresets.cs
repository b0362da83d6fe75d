/*
 * Holds the table of ready-made tunnel looks and finds one by its preset number. Build fills the
 * table once, when the class is initialized, passing each look through L with F and T as short
 * forms for its arrays. Of then hands out the stored Look itself, not a copy, so callers must
 * treat it and its arrays as read-only.
 */
using Rollway.Engine;

namespace Rollway.World;

/// <summary>The values each tunnel look writes into the renderer's settings, one entry per <see cref="VORTUBE_PRESET"/>.</summary>
internal static class VortubePresets
{
    /// <summary>One look: the layer count and textures, the per-layer arrays (layers 0..3) and the scalars.</summary>
    internal sealed class Look
    {
        public int layerCount;
        /// <summary>
        /// One name per layer in use, so its length equals layerCount (1 to 4), while the float
        /// arrays below have four entries in every look. Loop over this array by its own length.
        /// </summary>
        public required string[] textures;
        public float fallOff;
        public Color backgroundColor;
        public float animationAmplitude, hyperSpeed, layersSpeed;
        public int sides, textureScale;
        public bool blendInOrder;
        public required float[] alpha, travelSpeed, rotationSpeed, twist, exposure;
    }

    /// <summary>
    /// These colours and Halving must stay above looks: static initializers run in text order, and
    /// Build reads them while looks is being set. Halving is one array shared by several looks, and
    /// SetLayer writes into the settings' arrays in place, so a component needs arrays of its own.
    /// </summary>
    static readonly Color Black = new(0, 0, 0, 1), White = new(1, 1, 1, 1);

    /// <summary>The usual opacities: each layer half as strong as the one before.</summary>
    static readonly float[] Halving = { 0.533328f, 0.26664f, 0.13332f, 0.06666f };

    /// <summary>By preset number; Custom (0) has none.</summary>
    static readonly Look?[] looks = Build();

    /// <summary>The look of a preset, or null for <see cref="VORTUBE_PRESET.Custom"/> and values outside the list.</summary>
    public static Look? Of(VORTUBE_PRESET preset)
    {
        // An enum variable can hold any integer, so both ends are tested before indexing: -1 and 0
        // fail the first test, 15 the second.
        int i = (int)preset;
        return i > 0 && i < looks.Length ? looks[i] : null;
    }

    /// <summary>
    /// Arguments go by position, and neighbours of the same type can be swapped without a compile
    /// error: amplitude, hyper and speed, then sides and texScale, then the five arrays, with alpha
    /// first.
    /// </summary>
    static Look L(int layers, string[] tex, float fallOff, Color bg, float amplitude, float hyper, float speed, int sides, int texScale, bool inOrder,
        float[] alpha, float[] travel, float[] rotation, float[] twist, float[] exposure) => new()
        {
            layerCount = layers, textures = tex, fallOff = fallOff, backgroundColor = bg, animationAmplitude = amplitude, hyperSpeed = hyper,
            layersSpeed = speed, sides = sides, textureScale = texScale, blendInOrder = inOrder,
            alpha = alpha, travelSpeed = travel, rotationSpeed = rotation, twist = twist, exposure = exposure,
        };

    /// <summary>
    /// Listing the values makes a new array at each call, and whole numbers convert to float, so
    /// F(4, -5, 6, -7) works.
    /// </summary>
    static float[] F(params float[] v) => v;
    static string[] T(params string[] v) => v;

    static Look?[] Build()
    {
        // Slot 0 for Custom plus fourteen looks. A preset numbered 15 or higher needs a longer
        // array, or the write throws during initialization and the class becomes unusable.
        var a = new Look?[15];
        // The component's starting preset. Four copies of one texture gain depth from their
        // speeds: the first travels 2 / 0.25 = 8 times as fast as the last.
        a[(int)VORTUBE_PRESET.SpaceTravel] = L(4, T("starfield", "starfield", "starfield", "starfield"), 1, new Color(100 / 255f, 253 / 255f, 206 / 255f, 1), 0.15f, 0.634f, 1, 16, 1, false,
            Halving, F(2, 1.2f, 0.7f, 0.25f), F(0.7f, 0.35f, 0.2f, 0.1f), F(0.1f, 0.1f, 0.1f, 0.1f), F(0.85f, 0.85f, 0.85f, 0.85f));
        a[(int)VORTUBE_PRESET.MagmaTunnel] = L(4, T("chromatic", "fire", "fire", "fire"), 1, new Color(1, 1, 0.89f, 1), 0.05f, 0, 1, 16, 2, false,
            Halving, F(0.7f, 0.4f, 0.2f, 0.1f), F(0, -0.002f, 0.003f, -0.005f), F(0.2f, -0.2f, 0.2f, -0.2f), F(0.55f, 0.55f, 0.6f, 0.65f));
        a[(int)VORTUBE_PRESET.CloudAscension] = L(4, T("clouds", "clouds", "clouds", "clouds"), 1, new Color(0, 1, 1, 1), 0.05f, 0, 1, 16, 1, false,
            Halving, F(0.7f, 0.3f, 0.2f, 0.1f), F(0.2f, 0.18f, 0.16f, 0.1f), F(0.05f, 0.04f, 0.03f, 0.02f), F(0.45f, 0.5f, 0.55f, 0.6f));
        // With a single layer, only the first entry of each array belongs to a layer in use; the
        // others give layers 1 to 3 their values if layerCount is raised later. Four sides make a
        // square passage.
        a[(int)VORTUBE_PRESET.MetalStructure] = L(1, T("metalstructure"), 0.7f, Black, 0.1f, 0, 1, 4, 6, false,
            F(0.75f, 0.26664f, 0.13332f, 0.06666f), F(5, 0.3f, 0.2f, 0.1f), F(0.2f, 0.18f, 0.16f, 0.1f), F(0, 0.04f, 0.03f, 0.02f), F(0.77f, 0.75f, 0.8f, 0.85f));
        a[(int)VORTUBE_PRESET.WaterTunnel] = L(4, T("water", "water2", "water", "water2"), 0.8f, new Color(0, 1, 1, 1), 0.05f, 0, 1, 16, 1, false,
            Halving, F(0.7f, 0.3f, 0.2f, 0.1f), F(0.2f, 0.18f, 0.16f, 0.1f), F(0.05f, 0.04f, 0.03f, 0.02f), F(0.5f, 0.6f, 0.6f, 0.6f));
        a[(int)VORTUBE_PRESET.CavePassage] = L(1, T("rocks"), 0.05f, new Color(34 / 255f, 22 / 255f, 22 / 255f, 1), 0.1f, 0, 1, 4, 4, false,
            F(1, 0.26664f, 0.13332f, 0.06666f), F(2, 0.3f, 0.2f, 0.1f), F(0, 0.18f, 0.16f, 0.1f), F(0, 0.04f, 0.03f, 0.02f), F(0.7f, 0.75f, 0.8f, 0.85f));
        a[(int)VORTUBE_PRESET.Stripes] = L(1, T("stripes"), 0.3f, Black, 0.1f, 0, 1, 32, 3, false,
            F(1, 0.26664f, 0.13332f, 0.06666f), F(2, 0.3f, 0.2f, 0.1f), F(1, 0.18f, 0.16f, 0.1f), F(0, 0.04f, 0.03f, 0.02f), F(0.57f, 0.75f, 0.8f, 0.85f));
        a[(int)VORTUBE_PRESET.Twightlight] = L(3, T("starfield", "lights2", "lights1"), 0.5f, White, 0.1f, 0, 1, 32, 2, false,
            Halving, F(2, 0.3f, 0.2f, 0.1f), F(1, 0.18f, 0.16f, 0.1f), F(1, 0.13f, -2.24f, 0.02f), F(0.7f, 0.832f, 0.7f, 0.85f));
        a[(int)VORTUBE_PRESET.MysticTravel] = L(4, T("starfield", "clouds", "clouds", "clouds"), 1, new Color(155 / 255f, 225 / 255f, 1, 1), 0.05f, 0, 1, 16, 1, false,
            Halving, F(0.7f, 0.3f, 0.2f, 0.1f), F(0, 0.18f, 0.16f, 0.1f), F(0, 0.04f, 0.03f, 0.02f), F(0.7f, 0.65f, 0.65f, 0.65f));
        a[(int)VORTUBE_PRESET.Chromatic] = L(1, T("chromatic"), 1, White, 0.05f, 0, 1, 32, 4, false,
            F(1, 0.26664f, 0.13332f, 0.06666f), F(0.7f, 0.3f, 0.2f, 0.1f), F(-0.15f, 0.18f, 0.16f, 0.1f), F(-0.4f, 0.04f, 0.03f, 0.02f), F(0.5f, 0.5f, 0.55f, 0.6f));
        a[(int)VORTUBE_PRESET.IcePassage] = L(1, T("ice"), 1, White, 0.05f, 0, 1, 4, 4, false,
            F(0.75f, 0.26664f, 0.13332f, 0.06666f), F(0.7f, 0.3f, 0.2f, 0.1f), F(0, 0.18f, 0.16f, 0.1f), F(0, 0, 0, 0), F(0.67f, 0.5f, 0.55f, 0.6f));
        // Alternating signs turn neighbouring layers against each other, at 4 * 0.05 = 0.2 and -5
        // * 0.05 = -0.25 per second for the first two.
        a[(int)VORTUBE_PRESET.FireTornado] = L(4, T("fire", "fire", "fire", "fire"), 1, new Color(1, 1, 0.89f, 1), 0.075f, 0, 1, 32, 1, false,
            Halving, F(0.7f, 0.4f, 0.2f, 0.15f), F(4, -5, 6, -7), F(0.5f, 0.5f, 0.5f, 0.5f), F(0.5f, 0.6f, 0.7f, 0.8f));
        a[(int)VORTUBE_PRESET.ExhaustPort] = L(2, T("rustedmetal", "clouds"), 0.4f, Black, 0.075f, 0, 1, 6, 3, false,
            F(0.5f, 0.1f, 0.13332f, 0.06666f), F(0.5f, 1, 0.35f, 0.2f), F(0, 0.5f, -0.5f, 0.5f), F(0, -0.2f, 0.2f, -0.2f), F(0.7f, 0.6f, 0.6f, 0.65f));
        // The one look that blends in order and the one with a layersSpeed other than 1. The
        // factor 0.25 also slows the sway, and brings the second layer's travel of 9 down to 9 *
        // 0.25 * 0.05 = 0.1125 per second.
        a[(int)VORTUBE_PRESET.CutOutRail] = L(2, T("coloredsand", "stripescutout"), 10, Black, 0.075f, 0, 0.25f, 32, 1, true,
            F(1, 1, 0.13332f, 0.06666f), F(1, 9, 0.35f, 0.2f), F(0.1f, 0.1f, -0.5f, 0.5f), F(0, -1, 0.2f, -0.2f), F(0.5f, 0.6f, 0.6f, 0.65f));
        return a;
    }
}
