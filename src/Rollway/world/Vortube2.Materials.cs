using System.Numerics;
using Rollway.Engine;

namespace Rollway.World;

public partial class Vortube2
{
    public const string TexturePath = "Textures/";
    internal const int TransparentQueue = 2999, OpaqueQueue = 2080;

    static readonly int BehindId = Shader.PropertyToID("_Behind");
    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int BackgroundColorId = Shader.PropertyToID("_BackgroundColor");
    static readonly int Params5Id = Shader.PropertyToID("_Params5");
    static readonly int FallOffStartId = Shader.PropertyToID("_FallOffStart");
    static readonly int MixParamsId = Shader.PropertyToID("_MixParams");
    static readonly int CurveParamsId = Shader.PropertyToID("_CurveParams");
    static readonly int FarColorId = Shader.PropertyToID("_FarColor");

    /// <summary>A layer texture by name from "Textures/", loaded from the resources at most once and cached (a missing one as null).</summary>
    public Texture2D? GetTexture(string name)
    {
        dict ??= new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        if (dict.TryGetValue(name, out var t)) return t;
        t = Resources.LoadTexture(TexturePath + name);
        dict[name] = t;
        return t;
    }

    /// <summary>How much a layer is brightened: linear to 1 at one half, then steeply up (about 10,000 at 1).</summary>
    public static float ExposureFactor(float e) => e < 0.5f ? 2f * e : 1f / ((e - 0.5f) * -2f + 1.0001f);

    /// <summary>
    /// Turns the settings into the tube's and the caps' material inputs: picks the materials and the draw order,
    /// applies the active preset, keeps the segment count fit for the tube's shape, fills empty layer slots, sends
    /// every input and keyword, may ask for a new mesh, and shows the renderer only while the tunnel is not faded out.
    /// </summary>
    public void UpdateMaterialProperties(bool updateTunnelMesh)
    {
        if (_enableTransparency)
        {
            _renderQueue = TransparentQueue;
            tunnelMat = _curvedTunnel ? tunnelMatTransCurved : tunnelMatTransNonCurved;
            tunnelCapMat = tunnelCapTrans;
        }
        else
        {
            if (_renderQueue >= 3000) _renderQueue = OpaqueQueue;
            tunnelMat = tunnelMatOpaque;
            tunnelCapMat = tunnelCapOpaque;
        }
        if (tunnelMat == null || tunnelCapMat == null) return;

        var look = VortubePresets.Of(_preset);
        if (look != null) ApplyPreset(look);

        if (_curvedTunnel)
        {
            _positionAnimated = false;
            if (_segments < 200) _segments = 200;
        }
        else if (_segments >= 200) _segments = 1;

        for (int i = 0; i < 4; i++)
        {
            if (_layerTextures[i] == null) _layerTextures[i] = tunnelMat.GetTexture(textureNames[i]) ?? GetTexture("starfield");
            tunnelMat.SetTexture(textureIds[i], _layerTextures[i]);
            tunnelParams[i].W = ExposureFactor(_exposure[i]);
            tunnelParams[i].Z = _twist[i] * 0.01f;
        }

        _tintColor.A = _globalAlpha;
        float sz = Transform.LocalScale.Z;
        int behind = _drawBehindEverything ? 1 : 0;
        var background = new Color(_backgroundColor.R, _backgroundColor.G, _backgroundColor.B, _backgroundColor.A * _globalAlpha);
        tunnelMat.SetInt(BehindId, behind);
        tunnelCapMat.SetInt(BehindId, behind);
        tunnelMat.SetColor(ColorId, _tintColor);
        tunnelMat.SetColor(BackgroundColorId, background);
        tunnelCapMat.SetColor(BackgroundColorId, background);
        tunnelMat.SetVector(Params5Id, new Vector4(_alpha[0], _alpha[1], _alpha[2], _alpha[3]));
        tunnelMat.SetFloat(FallOffStartId, _fallOffStart * sz);
        tunnelMat.SetVector(MixParamsId, MixParams(sz));
        var curve = new Vector4(_curvedTunnel ? _curvedTunnelAmplitudeX * 0.1f : 0f, _curvedTunnel ? _curvedTunnelAmplitudeY * 0.1f : 0f, _curvedTunnelFrequency, sz);
        tunnelMat.SetVector(CurveParamsId, curve);
        tunnelCapMat.SetVector(CurveParamsId, curve);
        SendFarColor();

        shaderKeywords ??= new List<string>(2);
        KeywordsOf(_layerCount, _blendInOrder, shaderKeywords);
        tunnelMat.SetKeywords(shaderKeywords);
        tunnelMat.RenderQueue = _renderQueue;

        if (updateTunnelMesh || !IsPlaying) needTunnelGeoRefresh = true;

        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = _globalAlpha > 0f;
    }

    /// <summary>The tube's shader keywords for a layer count, into <paramref name="into"/> (cleared first).</summary>
    static void KeywordsOf(int layerCount, bool blendInOrder, List<string> into)
    {
        into.Clear();
        if (blendInOrder && layerCount >= 2) into.Add(SKW_TUNNEL_BLEND_IN_ORDER);
        into.Add(layerCount switch
        {
            2 => SKW_TUNNEL_LAYER_COUNT_2,
            3 => SKW_TUNNEL_LAYER_COUNT_3,
            4 => SKW_TUNNEL_LAYER_COUNT_4,
            _ => SKW_TUNNEL_LAYER_COUNT_1,
        });
    }

    /// <summary>
    /// In a window, asks the renderer to get a look ready before it shows: the tube's material as the look will set
    /// it (its shader variant and layer textures) and the caps' material, each drawn once, unseen, in the tube's pass.
    /// False when there is nothing to ask yet (no renderer, or the materials are not made).
    /// </summary>
    internal bool PrepareToShow(VORTUBE_PRESET lookPreset)
    {
        var renderer = GameEngine.Current?.Renderer;
        var look = VortubePresets.Of(lookPreset);
        if (renderer == null || look == null || tunnelMat == null || tunnelCapMat == null) return false;
        var tube = new Material(tunnelMat) { Name = tunnelMat.Name + " (coming look)" };
        for (int i = 0; i < look.textures.Length && i < 4; i++) tube.SetTexture(textureIds[i], GetTexture(look.textures[i]));
        var keywords = new List<string>(2);
        KeywordsOf(look.layerCount, look.blendInOrder, keywords);
        tube.SetKeywords(keywords);
        bool reduced = GetComponent<MeshRenderer>()?.ReducedResolution ?? false;
        renderer.Prepare(tube, reduced);
        renderer.Prepare(tunnelCapMat, reduced);
        return true;
    }

    /// <summary>True while the far colour waits for a layer texture that is not made yet.</summary>
    internal bool farColorPending;

    /// <summary>
    /// The far end: the look's own light, not a flat patch of the background colour. Worked out from textures that are
    /// made; while one is still being made in the background its layer is not read (a texture is never made here just
    /// for its average), the background stands in, and the frame step sends the colour once the textures are ready.
    /// </summary>
    internal void SendFarColor()
    {
        if (tunnelMat == null || tunnelCapMat == null) return;
        var background = new Color(_backgroundColor.R, _backgroundColor.G, _backgroundColor.B, _backgroundColor.A * _globalAlpha);
        farColorPending = false;
        for (int i = 0; i < Math.Clamp(_layerCount, 1, 4); i++)
            if (_layerTextures[i] is { IsMade: false }) farColorPending = true;
        var far = farColorPending ? background : FarColor(background);
        tunnelMat.SetColor(FarColorId, far);
        tunnelCapMat.SetColor(FarColorId, far);
    }

    static readonly Dictionary<Texture2D, Vector4> averages = new();

    /// <summary>A texture's average colour, straight (rgb) with its average coverage (a); worked out once per texture.</summary>
    internal static Vector4 Average(Texture2D? t)
    {
        if (t == null) return Vector4.Zero;
        lock (averages)
        {
            if (averages.TryGetValue(t, out var a)) return a;
            double r = 0, g = 0, b = 0, cover = 0;
            var px = t.Pixels;
            // Every fourth pixel is plenty for an average, and keeps a preset change cheap.
            int n = 0;
            for (int i = 0; i < px.Length; i += 4, n++)
            {
                float k = px[i].A / 255f;
                r += px[i].R / 255f * k; g += px[i].G / 255f * k; b += px[i].B / 255f * k; cover += k;
            }
            a = n == 0 ? Vector4.Zero : new Vector4((float)(r / n), (float)(g / n), (float)(b / n), (float)(cover / n));
            averages[t] = a;
            return a;
        }
    }

    /// <summary>
    /// The colour the end of the tube glows with: the wall's average light as the tube's shader lays its layers over
    /// the background, a little brighter. A dark look ends in a dim light of its own colours instead of a black hole.
    /// </summary>
    internal Color FarColor(Color background)
    {
        var acc = Vector3.Zero;
        float cover = 0f;
        for (int i = 0; i < Math.Clamp(_layerCount, 1, 4); i++)
        {
            var avg = Average(_layerTextures[i]);
            float k = Math.Clamp(_alpha[i], 0f, 1f);
            // Premultiplied average of the layer at its exposure, weighted by its opacity.
            acc += new Vector3(avg.X, avg.Y, avg.Z) * ExposureFactor(_exposure[i]) * k;
            cover += (1f - cover) * Math.Clamp(k * avg.W, 0f, 1f);
        }
        var bg = new Vector3(background.R, background.G, background.B);
        var wall = acc + bg * (0.22f * (1f - cover));
        // Light at the end of the tube: the wall's colour lifted towards white by its own brightness.
        float peak = MathF.Max(wall.X, MathF.Max(wall.Y, wall.Z));
        var glow = peak > 1e-4f ? wall / peak * MathF.Min(0.9f, 0.25f + peak * 0.9f) : new Vector3(0.3f);
        // A light background is already the light the tube runs into: the glow matters as the background darkens.
        float light = Math.Clamp(0.2126f * bg.X + 0.7152f * bg.Y + 0.0722f * bg.Z, 0f, 1f);
        var far = Vector3.Lerp(glow, bg, light);
        return new Color(far.X, far.Y, far.Z, background.A);
    }

    /// <summary>x: the fade-out distance; y: repeats along the tube, fewer at hyper speed; z: repeats around it; w: the uv scale.</summary>
    internal Vector4 MixParams(float sz)
    {
        float m = 1f - _hyperSpeed * Mathf.Clamp(_layersSpeed, 0f, 1f);
        m = Mathf.Clamp(m, 0.001f, 1f);
        return new Vector4(MathF.Max(_fallOff * sz, _fallOffStart * sz), m * _uvScale * sz / 100f, _textureScale, _uvScale);
    }

    void ApplyPreset(VortubePresets.Look look)
    {
        _layerCount = look.layerCount;
        for (int i = 0; i < look.textures.Length; i++) _layerTextures[i] = GetTexture(look.textures[i]);
        _alpha = (float[])look.alpha.Clone();
        _travelSpeed = (float[])look.travelSpeed.Clone();
        _rotationSpeed = (float[])look.rotationSpeed.Clone();
        _twist = (float[])look.twist.Clone();
        _exposure = (float[])look.exposure.Clone();
        _fallOff = look.fallOff;
        _backgroundColor = look.backgroundColor;
        _animationAmplitude = look.animationAmplitude;
        _hyperSpeed = look.hyperSpeed;
        _layersSpeed = look.layersSpeed;
        _sides = look.sides;
        _textureScale = look.textureScale;
        _positionAnimated = false;
        _fallOffStart = 0f;
        _capped = true;
        _blendInOrder = look.blendInOrder;
        _tintColor = new Color(1, 1, 1, 1);
        _uvScale = 1f;
    }
}
