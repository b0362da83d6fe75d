using Rollway.World;

namespace Rollway.Content;

/// <summary>
/// The world bend over a run, in the bend controller's units (× <see cref="AmountScale"/> for the engine): a gentle
/// sideways sway at first, then wider swings that also bend the track further down, each step held for longer
/// than the one before. The widest bend (±10 sideways, -6 down) keeps the track ahead in view.
/// </summary>
public static class BendSchedule
{
    public const float AmountScale = 0.0001f;

    /// <summary>The bend shown before and at the start of play.</summary>
    public const float StartX = 3f, StartY = -1f;

    public static CurvedParameter[] Make() => new[]
    {
        //                 delay  X min  X max  Y min  Y max  hold  blend
        new CurvedParameter(0f,    -4f,   4f,   -2f,   0f,    4f,   5f),
        new CurvedParameter(25f,   -6f,   6f,   -3f,  -0.5f,  3f,   5f),
        new CurvedParameter(40f,   -8f,   8f,   -4.5f,-1f,    3f,   4.5f),
        new CurvedParameter(60f,  -10f,  10f,   -6f,  -1.5f,  2.5f, 4f),
    };
}
