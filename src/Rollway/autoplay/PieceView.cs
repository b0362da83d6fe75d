using Rollway.Engine;

namespace Rollway;

/// <summary>What the built-in player read of one track piece when it was laid: its rolling surfaces, obstacles and pick-ups.</summary>
public sealed class PieceView
{
    public SceneObject? Piece;

    /// <summary>The piece's <see cref="SceneObject.Incarnation"/> when it was read.</summary>
    public int Incarnation;
    public readonly List<Footprint> Surfaces = new(8);
    public readonly List<Hazard> Hazards = new(8);
    public readonly List<Pickup> Pickups = new(16);

    /// <summary>The stretch of the slope the piece covers, obstacles' reach included.</summary>
    public float S0, S1;

    internal bool Seen;

    public void Clear()
    {
        Piece = null;
        Surfaces.Clear();
        Hazards.Clear();
        Pickups.Clear();
    }
}
