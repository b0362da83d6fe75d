namespace Rollway;

/// <summary>How a hazard moves, so that the built-in player can tell where it will stand when the ball gets there.</summary>
public enum HazardMotion
{
    Still,
    /// <summary>One box of a parting pair.</summary>
    Parting,
    /// <summary>Back and forth along one axis.</summary>
    Sliding,
    /// <summary>About its own Z axis, world angles.</summary>
    Spinning,
    /// <summary>About one of its local axes.</summary>
    Turning,
    /// <summary>Yawing to and fro with the common game time.</summary>
    Rocking,
}
