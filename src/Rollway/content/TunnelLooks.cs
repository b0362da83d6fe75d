/*
 * Lists the tunnel presets in a fixed order, each wrapped in a NewTunnel.
 */
using Rollway.World;

namespace Rollway.Content;

/// <summary>The tunnel's look at each level: every preset once, then the run keeps the last.</summary>
public static class TunnelLooks
{
    /// <summary>
    /// Each call builds a new array with new entries, so callers share none of them. Position is
    /// the only link to a level, so inserting an entry shifts the later ones; the list holds 14
    /// looks against the 12 rows in Waves.
    /// </summary>
    public static NewTunnel[] Make() => new[]
    {
        new NewTunnel(VORTUBE_PRESET.SpaceTravel),
        new NewTunnel(VORTUBE_PRESET.WaterTunnel),
        new NewTunnel(VORTUBE_PRESET.CloudAscension),
        new NewTunnel(VORTUBE_PRESET.MetalStructure),
        new NewTunnel(VORTUBE_PRESET.Chromatic),
        new NewTunnel(VORTUBE_PRESET.CavePassage),
        new NewTunnel(VORTUBE_PRESET.Stripes),
        new NewTunnel(VORTUBE_PRESET.IcePassage),
        new NewTunnel(VORTUBE_PRESET.Twightlight),
        new NewTunnel(VORTUBE_PRESET.MagmaTunnel),
        new NewTunnel(VORTUBE_PRESET.MysticTravel),
        new NewTunnel(VORTUBE_PRESET.ExhaustPort),
        new NewTunnel(VORTUBE_PRESET.FireTornado),
        new NewTunnel(VORTUBE_PRESET.CutOutRail, 0.25f),
    };
}
