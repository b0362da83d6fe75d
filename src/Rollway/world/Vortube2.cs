using Rollway.Engine;

namespace Vortubia;

/// <summary>The animated tunnel renderer (its look properties; the mesh and material side grows here).</summary>
public partial class Vortube2 : Behaviour
{
    static Vortube2 current;

    /// <summary>The tunnel of the running scene, or null.</summary>
    public static Vortube2 instance => current != null && !current.IsDestroyed ? current : null;

    float _globalAlpha = 1f;
    VORTUBE_PRESET _preset = VORTUBE_PRESET.SpaceTravel;
    float _layersSpeed = 1f;

    public float globalAlpha
    {
        get => _globalAlpha;
        set { if (_globalAlpha == value) return; _globalAlpha = value; UpdateMaterialProperties(false); }
    }

    public VORTUBE_PRESET preset
    {
        get => _preset;
        set { if (_preset == value) return; _preset = value; UpdateMaterialProperties(false); }
    }

    public float layersSpeed
    {
        get => _layersSpeed;
        set { if (_layersSpeed == value) return; _preset = VORTUBE_PRESET.Custom; _layersSpeed = value; UpdateMaterialProperties(false); }
    }

    protected override void OnEnable()
    {
        current = this;
        UpdateMaterialProperties(true);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void UpdateMaterialProperties(bool updateTunnelMesh)
    {
        if (_preset != VORTUBE_PRESET.Custom) _layersSpeed = _preset == VORTUBE_PRESET.CutOutRail ? 0.25f : 1f;
    }
}
