using System.Numerics;
using Rollway.Engine;

namespace Rollway.World;

/// <summary>
/// The animated tunnel: a procedural tube (wall and two end caps) whose wall shows up to four scrolling, turning,
/// twisting texture layers, with an optional slow sway. This file holds its state, life cycle and per-frame step;
/// the mesh builder, the material update and the properties are in the other Vortube2 files.
/// </summary>
public partial class Vortube2 : Behaviour
{
    // Scratch lists of the mesh builder, made on its first run and reused.
    internal List<Vector3>? vertices;
    internal List<Vector2>? uv;
    internal List<int>? indicesCap;
    /// <summary>Scratch index list of the wall, reused like the others.</summary>
    internal List<int>? indicesTube;
    internal Material?[]? tunnelMats;
    // The materials: made when the component is enabled (null where a shader is missing), gone when it is destroyed.
    internal Material? tunnelMat;
    internal Material? tunnelMatTransNonCurved;
    internal Material? tunnelMatTransCurved;
    internal Material? tunnelMatOpaque;
    internal Material? tunnelCapMat;
    internal Material? tunnelCapTrans;
    internal Material? tunnelCapOpaque;

    public static readonly string[] textureNames = { "_TunnelTex1", "_TunnelTex2", "_TunnelTex3", "_TunnelTex4" };
    public static readonly string[] paramNames = { "_Params1", "_Params2", "_Params3", "_Params4" };
    static readonly int[] textureIds = Ids(textureNames);
    static readonly int[] paramIds = Ids(paramNames);

    /// <summary>The layer textures loaded so far by name (a missing one as null); dropped when the component is destroyed.</summary>
    internal Dictionary<string, Texture2D?>? dict;

    internal const string SKW_TUNNEL_BLEND_IN_ORDER = "TUNNEL_BLEND_IN_ORDER";
    internal const string SKW_TUNNEL_LAYER_COUNT_1 = "TUNNEL_LAYER_COUNT_1";
    internal const string SKW_TUNNEL_LAYER_COUNT_2 = "TUNNEL_LAYER_COUNT_2";
    internal const string SKW_TUNNEL_LAYER_COUNT_3 = "TUNNEL_LAYER_COUNT_3";
    internal const string SKW_TUNNEL_LAYER_COUNT_4 = "TUNNEL_LAYER_COUNT_4";
    internal List<string>? shaderKeywords;

    internal float animationTime;
    internal Vector4[] tunnelParams = new Vector4[4];
    internal bool needTunnelGeoRefresh;

    static Vortube2? _tunnel { get => _tunnelHere.Value; set => _tunnelHere.Value = value; }
    static readonly EngineLocal<Vortube2?> _tunnelHere = new();

    internal int _layerCount = 4;
    internal VORTUBE_PRESET _preset = VORTUBE_PRESET.SpaceTravel;
    internal int _renderQueue = 2080;
    internal Texture2D?[] _layerTextures = new Texture2D?[4];
    internal float[] _travelSpeed = { 1.5f, 1.5f, 1.5f, 1.5f };
    internal float[] _rotationSpeed = { 0.5f, 0.5f, 0.5f, 0.5f };
    internal float[] _twist = { 0.1f, 0.1f, 0.1f, 0.1f };
    internal float[] _exposure = { 0.9f, 0.9f, 0.9f, 0.9f };
    internal float[] _alpha = { 0.533328f, 0.26664f, 0.13332f, 0.06666f };
    internal bool _positionAnimated;
    internal float _animationAmplitude = 0.15f;
    internal float _hyperSpeed;
    internal bool _enableTransparency = true;
    internal bool _drawBehindEverything;
    internal float _globalAlpha = 1f;
    internal Color _backgroundColor = new(1, 1, 1, 1);
    internal Color _tintColor = new(1, 1, 1, 1);
    internal bool _capped = true;
    internal float _fallOff = 0.702f;
    internal float _fallOffStart;
    internal int _textureScale = 1;
    internal bool _blendInOrder;
    internal float _layersSpeed = 1f;
    internal int _sides = 16;
    internal int _segments = 1;
    internal bool _curvedTunnel;
    internal float _curvedTunnelFrequency = 0.02f;
    internal float _uvScale = 1f;
    internal float _curvedTunnelAmplitudeX = 0.15f;
    internal float _curvedTunnelAmplitudeY = 0.15f;

    /// <summary>Set when the mesh builder found no renderer and removed this component (the removal itself waits for the frame's end).</summary>
    bool removed;

    /// <summary>
    /// False while a tool edits a scene rather than plays it: the layers and the sway then stand still and every
    /// material update asks for a new mesh. The game always plays.
    /// </summary>
    internal static bool IsPlaying { get => isPlayingHere.Value; set => isPlayingHere.Value = value; }
    static readonly EngineLocal<bool> isPlayingHere = new(() => true);

    static int[] Ids(string[] names)
    {
        var ids = new int[names.Length];
        for (int i = 0; i < names.Length; i++) ids[i] = Shader.PropertyToID(names[i]);
        return ids;
    }

    /// <summary>The scene's tunnel: the cached one while it lives, else the first active one found in the scene (or null).</summary>
    public static Vortube2? instance
    {
        get
        {
            // A tunnel of a scene that is no longer running counts as gone, even where nothing destroyed it.
            if (_tunnel == null || _tunnel.IsDestroyed || _tunnel.removed || _tunnel.SceneObject.Scene != GameEngine.Current?.Scenes.Active)
                _tunnel = SceneObject.FindObjectOfType<Vortube2>();
            if (_tunnel != null && _tunnel.removed) _tunnel = null;
            return _tunnel;
        }
    }

    /// <summary>Makes a ready tunnel object at a position: 10 units in radius and 1900 long.</summary>
    public static SceneObject CreateTunnel(Vector3 position)
    {
        var o = new SceneObject("Tunnel");
        o.AddComponent<MeshRenderer>();
        o.Transform.Position = position;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalScale = new Vector3(10, 10, 950);
        o.AddComponent<Vortube2>();
        return o;
    }

    protected override void OnEnable()
    {
        // The materials belong to this component alone: made here, destroyed with it, never shared or saved.
        tunnelMatTransNonCurved ??= Make("Vortubia/Vortube2Alpha");
        tunnelMatTransCurved ??= Make("Vortubia/Vortube2AlphaCurved");
        tunnelMatOpaque ??= Make("Vortubia/Vortube2");
        tunnelCapTrans ??= Make("Vortubia/TunnelCapAlpha");
        tunnelCapOpaque ??= Make("Vortubia/TunnelCap");
        dict ??= new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        UpdateMaterialProperties(true);
    }

    static Material? Make(string shaderName)
    {
        var shader = Shader.Find(shaderName);
        return shader == null ? null : new Material(shader) { Name = shaderName };
    }

    protected override void Update()
    {
        if (needTunnelGeoRefresh)
        {
            needTunnelGeoRefresh = false;
            UpdateTunnelGeo();
            if (removed) return;
        }
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < 4; i++)
        {
            if (IsPlaying)
            {
                tunnelParams[i].X += _travelSpeed[i] * _layersSpeed * dt * 0.05f;
                tunnelParams[i].Y += _rotationSpeed[i] * _layersSpeed * dt * 0.05f;
            }
            tunnelMat?.SetVector(paramIds[i], tunnelParams[i]);
        }
        tunnelCapMat?.SetVector(paramIds[0], tunnelParams[0]);
        if (farColorPending) SendFarColor();

        if (IsPlaying && _positionAnimated)
        {
            animationTime += _layersSpeed * dt;
            float t = animationTime, a = _animationAmplitude;
            Transform.LocalRotation = Quaternion.Identity;
            var target = Transform.TransformPoint(new Vector3(MathF.Sin(0.5f * t) * a, MathF.Cos(0.25f * t) * a, 10f / Transform.LocalScale.Z));
            Transform.LookAt(target, Vector3.UnitY);
        }
    }

    protected override void OnDestroy()
    {
        Drop(ref tunnelMatOpaque);
        Drop(ref tunnelMatTransNonCurved);
        Drop(ref tunnelMatTransCurved);
        Drop(ref tunnelCapTrans);
        Drop(ref tunnelCapOpaque);
        // The textures belong to the game's resources; only the cache goes.
        if (dict != null) { dict.Clear(); dict = null; }
        if (_tunnel == this) _tunnel = null;
    }

    static void Drop(ref Material? m)
    {
        m?.Destroy();
        m = null;
    }

    /// <summary>Brings the materials in line with the settings again, as a fresh component in an editor would.</summary>
    public void Reset() => UpdateMaterialProperties(false);
}
