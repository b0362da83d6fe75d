namespace Rollway.World;

/// <summary>The tunnel's look presets; Custom means none is active.</summary>
public enum VORTUBE_PRESET
{
    Custom = 0,
    SpaceTravel = 1,
    MagmaTunnel = 2,
    CloudAscension = 3,
    MetalStructure = 4,
    WaterTunnel = 5,
    CavePassage = 6,
    Stripes = 7,
    Twightlight = 8,
    MysticTravel = 9,
    Chromatic = 10,
    IcePassage = 11,
    FireTornado = 12,
    ExhaustPort = 13,
    CutOutRail = 14,
}
