/*
 * Exposes the tunnel's settings as properties and per-layer accessors over the component's fields.
 * A changed value is stored first and UpdateMaterialProperties is called straight after, so ten
 * changed settings mean ten updates. Order matters between a preset and single values: choose the
 * preset first and adjust afterwards, since a preset assigned later writes its own values over
 * earlier ones. Update reads the speeds and the sway settings from the same fields in each frame.
 */
using Rollway.Engine;

namespace Rollway.World;

public partial class Vortube2
{
    // Every setter returns at once when the value is unchanged, so the material update runs only on a change.
    // Setters of values that a preset writes drop the preset first, so that the update keeps the new value.

    public VORTUBE_PRESET preset
    {
        get => _preset;
        // Stored before the update so that the update finds the new look. Custom has no look to
        // write, as VortubePresets.Of returns null for it.
        set { if (_preset == value) return; _preset = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Look has no field for this value, so the preset stays in force. The same goes for
    /// renderQueue, enableTransparency, drawBehindEverything and segments.
    /// </summary>
    public float globalAlpha
    {
        get => _globalAlpha;
        set { if (_globalAlpha == value) return; _globalAlpha = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Common factor in Update for the travel and rotation of the layers and for the clock of the
    /// sway. With a travel speed of 1.5 and a factor of 1, a layer's offset grows by 1.5 * 1 * 0.05
    /// = 0.075 per second; 0 stops all three and a negative value reverses them.
    /// </summary>
    public float layersSpeed
    {
        get => _layersSpeed;
        set { if (_layersSpeed == value) return; _preset = VORTUBE_PRESET.Custom; _layersSpeed = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Callers keep this within 1 to 4, the counts that have a shader keyword and entries in the
    /// per-layer arrays; the number is stored as given.
    /// </summary>
    public int layerCount
    {
        get => _layerCount;
        set { if (_layerCount == value) return; _preset = VORTUBE_PRESET.Custom; _layerCount = value; UpdateMaterialProperties(false); }
    }

    public int renderQueue
    {
        get => _renderQueue;
        set { if (_renderQueue == value) return; _renderQueue = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Update advances the sway and turns the tube only while this is true and IsPlaying is too.
    /// </summary>
    public bool positionAnimated
    {
        get => _positionAnimated;
        set { if (_positionAnimated == value) return; _preset = VORTUBE_PRESET.Custom; _positionAnimated = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Sideways reach of the point the tube looks at, in local units. At the scale CreateTunnel
    /// sets, 0.15 moves that point by up to 1.5 units at 10 units ahead, a tilt of about 8.5
    /// degrees.
    /// </summary>
    public float animationAmplitude
    {
        get => _animationAmplitude;
        set { if (_animationAmplitude == value) return; _preset = VORTUBE_PRESET.Custom; _animationAmplitude = value; UpdateMaterialProperties(false); }
    }

    public float hyperSpeed
    {
        get => _hyperSpeed;
        set { if (_hyperSpeed == value) return; _preset = VORTUBE_PRESET.Custom; _hyperSpeed = value; UpdateMaterialProperties(false); }
    }

    public bool enableTransparency
    {
        get => _enableTransparency;
        set { if (_enableTransparency == value) return; _enableTransparency = value; UpdateMaterialProperties(false); }
    }

    public bool drawBehindEverything
    {
        get => _drawBehindEverything;
        set { if (_drawBehindEverything == value) return; _drawBehindEverything = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Compared through Same, so that a difference of rounding size neither drops the preset nor
    /// starts an update.
    /// </summary>
    public Color backgroundColor
    {
        get => _backgroundColor;
        set { if (Same(_backgroundColor, value)) return; _preset = VORTUBE_PRESET.Custom; _backgroundColor = value; UpdateMaterialProperties(false); }
    }

    public Color tintColor
    {
        get => _tintColor;
        set { if (Same(_tintColor, value)) return; _preset = VORTUBE_PRESET.Custom; _tintColor = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Passes true, as OnEnable does, because the end caps are part of the mesh and not just a
    /// material value.
    /// </summary>
    public bool capped
    {
        get => _capped;
        set { if (_capped == value) return; _preset = VORTUBE_PRESET.Custom; _capped = value; UpdateMaterialProperties(true); }
    }

    public float fallOff
    {
        get => _fallOff;
        set { if (_fallOff == value) return; _preset = VORTUBE_PRESET.Custom; _fallOff = value; UpdateMaterialProperties(false); }
    }

    public float fallOffStart
    {
        get => _fallOffStart;
        set { if (_fallOffStart == value) return; _preset = VORTUBE_PRESET.Custom; _fallOffStart = value; UpdateMaterialProperties(false); }
    }

    public int textureScale
    {
        get => _textureScale;
        set { if (_textureScale == value) return; _preset = VORTUBE_PRESET.Custom; _textureScale = value; UpdateMaterialProperties(false); }
    }

    public bool blendInOrder
    {
        get => _blendInOrder;
        set { if (_blendInOrder == value) return; _preset = VORTUBE_PRESET.Custom; _blendInOrder = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Three is the fewest sides that enclose a space, so lower values are stored as 3. The
    /// comparison sees the value before that limit: assigning 2 while 3 is stored still drops the
    /// preset and updates.
    /// </summary>
    public int sides
    {
        get => _sides;
        set { if (_sides == value) return; _preset = VORTUBE_PRESET.Custom; _sides = Math.Max(value, 3); UpdateMaterialProperties(true); }
    }

    /// <summary>
    /// Limited like sides, but to 1: assigning 0 stores 1. It changes the mesh and therefore passes
    /// true.
    /// </summary>
    public int segments
    {
        get => _segments;
        set { if (_segments == value) return; _segments = Math.Max(value, 1); UpdateMaterialProperties(true); }
    }

    public bool curvedTunnel
    {
        get => _curvedTunnel;
        set { if (_curvedTunnel == value) return; _preset = VORTUBE_PRESET.Custom; _curvedTunnel = value; UpdateMaterialProperties(false); }
    }

    public float curvedTunnelFrequency
    {
        get => _curvedTunnelFrequency;
        set { if (_curvedTunnelFrequency == value) return; _preset = VORTUBE_PRESET.Custom; _curvedTunnelFrequency = value; UpdateMaterialProperties(false); }
    }

    public float uvScale
    {
        get => _uvScale;
        set { if (_uvScale == value) return; _preset = VORTUBE_PRESET.Custom; _uvScale = value; UpdateMaterialProperties(false); }
    }

    public float curvedTunnelAmplitudeX
    {
        get => _curvedTunnelAmplitudeX;
        set { if (_curvedTunnelAmplitudeX == value) return; _preset = VORTUBE_PRESET.Custom; _curvedTunnelAmplitudeX = value; UpdateMaterialProperties(false); }
    }

    public float curvedTunnelAmplitudeY
    {
        get => _curvedTunnelAmplitudeY;
        set { if (_curvedTunnelAmplitudeY == value) return; _preset = VORTUBE_PRESET.Custom; _curvedTunnelAmplitudeY = value; UpdateMaterialProperties(false); }
    }

    /// <summary>
    /// Layer indices run from 0 to 3 whatever layerCount is, since the arrays hold four entries;
    /// other indices throw.
    /// </summary>
    public Texture2D? GetTexture(int layerIndex) => _layerTextures[layerIndex];
    public float GetTravelSpeed(int layerIndex) => _travelSpeed[layerIndex];
    public float GetRotationSpeed(int layerIndex) => _rotationSpeed[layerIndex];
    public float GetTwist(int layerIndex) => _twist[layerIndex];
    public float GetExposure(int layerIndex) => _exposure[layerIndex];
    public float GetAlpha(int layerIndex) => _alpha[layerIndex];

    /// <summary>
    /// Null is accepted and empties the layer's slot. The comparison reads the array first, so a
    /// bad index throws before the preset is touched.
    /// </summary>
    public void SetTexture(int layerIndex, Texture2D? tex)
    {
        if (_layerTextures[layerIndex] == tex) return;
        _preset = VORTUBE_PRESET.Custom;
        _layerTextures[layerIndex] = tex;
        UpdateMaterialProperties(false);
    }

    public void SetTravelSpeed(int layerIndex, float value) => SetLayer(_travelSpeed, layerIndex, value);
    public void SetRotationSpeed(int layerIndex, float value) => SetLayer(_rotationSpeed, layerIndex, value);
    public void SetTwist(int layerIndex, float value) => SetLayer(_twist, layerIndex, value);
    public void SetExposure(int layerIndex, float value) => SetLayer(_exposure, layerIndex, value);
    public void SetAlpha(int layerIndex, float value) => SetLayer(_alpha, layerIndex, value);

    /// <summary>
    /// Shared by the float setters: it receives the settings array itself, so the write lands in
    /// the component's field. Update picks up a new travel or rotation speed from there in its next
    /// pass.
    /// </summary>
    void SetLayer(float[] values, int layerIndex, float value)
    {
        if (values[layerIndex] == value) return;
        _preset = VORTUBE_PRESET.Custom;
        values[layerIndex] = value;
        UpdateMaterialProperties(false);
    }

    /// <summary>Colours count as equal when the squared length of their difference, as four-component vectors, is below 1e-10.</summary>
    static bool Same(Color a, Color b)
    {
        // The limit of 1e-10 is on the squared length, which spares a square root and equals a
        // distance of 0.00001. One 8-bit step in a single channel, 1/255, gives about 0.000015
        // when squared and so counts as a change.
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }
}
