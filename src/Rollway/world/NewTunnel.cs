namespace Rollway.World;

/// <summary>The tunnel's look for one level and its common layer speed.</summary>
public class NewTunnel
{
    public VORTUBE_PRESET preset = VORTUBE_PRESET.Custom;
    public float speed = 1;

    public NewTunnel() { }
    public NewTunnel(VORTUBE_PRESET preset, float speed = 1) { this.preset = preset; this.speed = speed; }
}
