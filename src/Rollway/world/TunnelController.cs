using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.World;

/// <summary>Steps the tunnel to the next look at every level; the tunnel stays hidden until the first switch.</summary>
public class TunnelController : Behaviour
{
    public static TunnelController? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<TunnelController?> instanceHere = new();

    public NewTunnel[] newTunnelList = Array.Empty<NewTunnel>();
    internal int currentTunnel = -1;
    public AudioClip? switchSound;

    protected override void Awake() => Instance = this;

    /// <summary>A destroyed instance (its scene was unloaded) is no longer reachable through the slot.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        var tunnel = Vortube2.instance;
        if (tunnel != null) tunnel.globalAlpha = 0f;
    }

    public void SwitchTunel()
    {
        var tunnel = Vortube2.instance;
        if (tunnel == null) return;
        tunnel.globalAlpha = 1f;
        if (newTunnelList == null || newTunnelList.Length == 0) return;
        currentTunnel = Math.Min(currentTunnel + 1, newTunnelList.Length - 1);
        var look = newTunnelList[currentTunnel];
        tunnel.preset = look.preset;
        tunnel.layersSpeed = look.speed;
        SoundManager.PlaySfx(switchSound);
    }
}
