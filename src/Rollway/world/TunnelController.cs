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

    /// <summary>The look whose drawing was last handed to the renderer to get ready (-1: none yet).</summary>
    int preparedLook = -1;

    protected override void Start()
    {
        var tunnel = Vortube2.instance;
        if (tunnel != null) tunnel.globalAlpha = 0f;
        PrepareLook(0);
    }

    /// <summary>The coming look is got ready as soon as there is a renderer to ask (a bench may play a while without one).</summary>
    protected override void Update()
    {
        if (preparedLook != currentTunnel + 1) PrepareLook(currentTunnel + 1);
    }

    public void SwitchTunel()
    {
        var tunnel = Vortube2.instance;
        if (tunnel == null) return;
        tunnel.globalAlpha = 1f;
        if (newTunnelList == null || newTunnelList.Length == 0) return;
        int before = currentTunnel;
        currentTunnel = Math.Min(currentTunnel + 1, newTunnelList.Length - 1);
        var look = newTunnelList[currentTunnel];
        if (before >= 0 && before != currentTunnel) LetGoOfLook(before, currentTunnel);
        if (preparedLook != currentTunnel + 1) PrepareLook(currentTunnel + 1);
        tunnel.preset = look.preset;
        tunnel.layersSpeed = look.speed;
        SoundManager.PlaySfx(switchSound);
    }

    /// <summary>The layer textures of the first look a run shows.</summary>
    public static IEnumerable<string> FirstLayers() => LayersOf(Content.TunnelLooks.Make()[0]);

    static IEnumerable<string> LayersOf(NewTunnel look) => VortubePresets.Of(look.preset)?.textures ?? Array.Empty<string>();

    /// <summary>The layer textures of a look in the list, by name; none for a custom look or an index outside the list.</summary>
    internal IEnumerable<string> LayersOf(int index)
    {
        if (newTunnelList == null || index < 0 || index >= newTunnelList.Length) return Array.Empty<string>();
        return LayersOf(newTunnelList[index]);
    }

    /// <summary>
    /// In a window, makes the next look's layers off the game's thread a level before they are drawn, and asks the
    /// renderer to upload them and to get the look's shader ready over the frames before it shows.
    /// </summary>
    void PrepareLook(int index)
    {
        if (GameEngine.Current?.Renderer == null) return;
        if (newTunnelList == null || index < 0 || index >= newTunnelList.Length) { preparedLook = index; return; }
        var tunnel = Vortube2.instance;
        if (tunnel == null || !tunnel.PrepareToShow(newTunnelList[index].preset)) return;
        foreach (var name in LayersOf(index)) Resources.LoadTexture(Vortube2.TexturePath + name)?.PrepareInBackground();
        preparedLook = index;
    }

    /// <summary>The layers the look left behind uses and the new one does not: the renderer may free them.</summary>
    void LetGoOfLook(int left, int now)
    {
        foreach (var name in LeftBehind(newTunnelList[left], newTunnelList[now])) Resources.LoadTexture(Vortube2.TexturePath + name)?.LetGo();
    }

    /// <summary>The layer textures of <paramref name="left"/> that <paramref name="now"/> does not draw, each once.</summary>
    internal static IEnumerable<string> LeftBehind(NewTunnel left, NewTunnel now) => LayersOf(left).Except(LayersOf(now), StringComparer.Ordinal);
}
