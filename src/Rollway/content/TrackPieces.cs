using System.Numerics;
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>
/// The track's content: the start piece, the level gate and the three groups of segments (easy, medium, hard).
/// Each segment is built in the track frame (x sideways, y up from the surface, z down the track) and ends with
/// its "End" marker where the next one begins. The standard surface is 3 wide (x from -1.5 to 1.5); the ball is
/// 1 across and steers about 7 units a second sideways, so every stretch leaves it a way through at the speeds
/// the waves allow, the hard ones with little to spare.
/// </summary>
public static class TrackPieces
{
    /// <summary>Where the first laid piece begins, in the world: the far end of the start piece.</summary>
    public static Vector3 BeginPoint => Vector3.Transform(new Vector3(0, 0, StartLength - StartBack), PieceBuilder.WorldFrame);

    const float StartLength = 30f, StartBack = 8f;

    /// <summary>
    /// How far up the slope behind the ball the piece remover rides: it takes a piece away as soon as it meets any
    /// of its surfaces, so every piece must be shorter than this, or it would vanish under the ball.
    /// </summary>
    public const float RemoverBehind = 45f;

    /// <summary>
    /// How far before a parting pair the ball sets it off: at 29.5 a second (the fastest wave's cap) that is 0.66 s,
    /// a novice's reaction (0.3 s) and a move back to the middle on the keys (about 0.2 s) with room to spare.
    /// </summary>
    const float PartingArmAhead = 13f;

    /// <summary>The ball's resting place on the start piece, in the world.</summary>
    public static Vector3 BallStart => Vector3.Transform(new Vector3(0, 0.55f, 0), PieceBuilder.WorldFrame);

    static PieceBuilder Laid(string name) => new(name, PieceBuilder.LaidFrame);

    public static readonly Template Start = new("PathStart", () =>
    {
        var p = new PieceBuilder("PathStart", PieceBuilder.WorldFrame);
        p.Surface(-StartBack, StartLength);
        p.DiamondLine(8f, 18f, 0f, 4);
        return p.Root;
    });

    public static readonly Template Gate = new("NextLevelGate", () =>
    {
        var p = Laid("NextLevelGate");
        p.Surface(0, 14);
        p.Volume("GateVolume", "NextLevel", new Vector3(0, 1.5f, 7f), new Vector3(6f, 3f, 0.6f));
        LevelGate.Build(p, 7f);
        p.End();
        return p.Root;
    });

    /// <summary>
    /// Where a ball launched by a "Boost II" pad at <paramref name="padZ"/> comes down on a surface
    /// <paramref name="drop"/> below the pad's: the pad sets the velocity (0, -6.1, 12.2), 12.9 down the slope and
    /// 4.3 off it, and gravity pulls 6.94 along each; the ball meets the pad 1.5 before its middle.
    /// </summary>
    static float Landing(float padZ, float drop)
    {
        float t = (LaunchOff + MathF.Sqrt(LaunchOff * LaunchOff + 2f * SlopeG * drop)) / SlopeG;
        return padZ - 1.5f + LaunchAlong * t + 0.5f * SlopeG * t * t;
    }

    const float LaunchAlong = 12.94f, LaunchOff = 4.31f, SlopeG = 6.94f;

    /// <summary>Diamonds strung along the flight from a "Boost II" pad at <paramref name="padZ"/>, between z0 and z1.</summary>
    static void FlightDiamonds(PieceBuilder p, float padZ, float z0, float z1, int count, float top = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float z = z0 + (z1 - z0) * i / Math.Max(1, count - 1);
            // Time of flight to z: solve along·t + g·t²/2 = z − launch point.
            float d = z - (padZ - 1.5f);
            float t = (-LaunchAlong + MathF.Sqrt(LaunchAlong * LaunchAlong + 2f * SlopeG * d)) / SlopeG;
            float height = 0.5f + LaunchOff * t - 0.5f * SlopeG * t * t;
            p.Diamond(z, 0, top + height);
        }
    }

    // ---- group 1: easy ------------------------------------------------------------------------

    static readonly Template Straight = new("Straight", () =>
    {
        var p = Laid("Straight");
        p.Surface(0, 20);
        p.DiamondLine(4, 16, 0, 5);
        p.End();
        return p.Root;
    });

    static readonly Template Zigzag = new("DiamondZigzag", () =>
    {
        var p = Laid("DiamondZigzag");
        p.Surface(0, 24);
        for (int i = 0; i < 6; i++) p.Diamond(3 + i * 3.5f, i % 2 == 0 ? -0.9f : 0.9f);
        p.End();
        return p.Root;
    });

    static readonly Template BoostRun = new("BoostRun", () =>
    {
        var p = Laid("BoostRun");
        p.Surface(0, 26);
        p.Pad("Boost", 4);
        p.DiamondLine(9, 22, 0, 6);
        p.End();
        return p.Root;
    });

    static readonly Template DriftLeft = Drift("DriftLeft", -2.5f);
    static readonly Template DriftRight = Drift("DriftRight", 2.5f);

    /// <summary>A wide diagonal strip that moves the track sideways by <paramref name="dx"/>.</summary>
    static Template Drift(string name, float dx) => new(name, () =>
    {
        var p = Laid(name);
        const float len = 22f;
        float yaw = MathF.Atan2(dx, len) * Mathf.Rad2Deg;
        p.Surface(0, 3);
        DiagonalSurface(p, 3, len - 6, dx, yaw);
        p.Surface(len - 3, 3, dx);
        for (int i = 0; i < 4; i++) p.Diamond(5 + i * 4, dx * (5 + i * 4 - 3) / (len - 6));
        p.End(len, 0, dx);
        return p.Root;
    });

    static readonly Template StepDown = new("StepDown", () =>
    {
        var p = Laid("StepDown");
        p.Surface(0, 12);
        p.Surface(12, 12, 0, PieceBuilder.TrackWidth, -0.8f);
        p.DiamondLine(14, 22, 0, 3);
        p.End(24, -0.8f);
        return p.Root;
    });

    static readonly Template ItemRun = new("ItemRun", () =>
    {
        var p = Laid("ItemRun");
        p.Surface(0, 22);
        p.DiamondLine(3, 8, 0, 3);
        p.ItemBox(12, 0);
        p.DiamondLine(16, 20, 0, 2);
        p.End();
        return p.Root;
    });

    static readonly Template Windmills = new("Windmills", () =>
    {
        var p = Laid("Windmills");
        p.Surface(0, 24);
        p.Windmill(6, -2.4f, 120);
        p.Windmill(14, 2.4f, -150);
        p.Windmill(22, -2.4f, 90);
        for (int i = 0; i < 7; i++) p.Diamond(3 + i * 3f, 0.9f * MathF.Sin(i * 0.9f));
        p.End();
        return p.Root;
    });

    static readonly Template SideBlock = new("SideBlock", () =>
    {
        var p = Laid("SideBlock");
        p.Surface(0, 22);
        // One block, on the left or on the right: drawn when the piece is laid.
        var block = p.Obstacle(13, 0, 1f, 1f, 0.8f);
        block.AddComponent<SetRandomLocalPosition>(s => s.localPositions = new[] { new Vector3(-0.9f, 0, 0), new Vector3(0.9f, 0, 0) });
        p.DiamondLine(4, 9, 0, 3);
        p.End();
        return p.Root;
    });

    // ---- group 2: medium ---------------------------------------------------------------------

    static readonly Template Blocker = new("Blocker", () =>
    {
        var p = Laid("Blocker");
        p.Surface(0, 24);
        p.Obstacle(12, 0, 0.8f, 1.2f, 1f, randomX: true, rocking: true);
        p.Diamond(6, -1f);
        p.Diamond(6, 1f);
        p.End();
        return p.Root;
    });

    static readonly Template GapJump = new("GapJump", () =>
    {
        var p = Laid("GapJump");
        const float pad = 6f, drop = 1f;
        float land = Landing(pad, drop);
        p.Surface(0, 8);
        p.Pad("Boost II", pad, 0, 2.4f, 2f);
        p.FallZone(8, land - 6f);
        p.Surface(land - 6f, 12f, 0, PieceBuilder.TrackWidth, -drop);
        FlightDiamonds(p, pad, 11, land - 9f, 4);
        p.End(land + 6f, -drop);
        return p.Root;
    });

    static readonly Template SplitLanes = new("SplitLanes", () =>
    {
        var p = Laid("SplitLanes");
        p.Surface(0, 5);
        p.Surface(5, 18, -1.05f, 0.9f);
        p.Surface(5, 18, 1.05f, 0.9f);
        p.FallZone(6, 23, 0, 1.1f, -1.2f);
        p.Surface(23, 5);
        p.DiamondLine(8, 20, -1.05f, 4);
        p.ItemBox(14, 1.05f);
        p.End();
        return p.Root;
    });

    static readonly Template Slalom = new("Slalom", () =>
    {
        // Blocks on alternate halves, far enough apart that the keys swing the ball from one side to the other
        // between two of them at the speeds of the last levels, with a lane beside each wider than the ball.
        var p = Laid("Slalom");
        p.Surface(0, 36);
        p.Obstacle(9, -0.85f, 1f, 1f, 0.8f);
        p.Obstacle(21, 0.85f, 1f, 1f, 0.8f);
        p.Obstacle(33, -0.85f, 1f, 1f, 0.8f);
        p.Diamond(9, 0.8f);
        p.Diamond(21, -0.8f);
        p.End();
        return p.Root;
    });

    static readonly Template NarrowBridge = new("NarrowBridge", () =>
    {
        var p = Laid("NarrowBridge");
        p.Surface(0, 4);
        p.Surface(4, 18, 0, 1.5f);
        p.FallZone(5, 22, -4.2f, 6f, -1.5f);
        p.FallZone(5, 22, 4.2f, 6f, -1.5f);
        p.DiamondLine(7, 19, 0, 5);
        p.Surface(22, 4);
        p.End();
        return p.Root;
    });

    static readonly Template GapHop = new("GapHop", () =>
    {
        var p = Laid("GapHop");
        p.Surface(0, 14);
        p.FallZone(14, 16.5f);
        p.Surface(16.5f, 10, 0, PieceBuilder.TrackWidth, -1f);
        p.Diamond(21, 0);
        p.End(26.5f, -1f);
        return p.Root;
    });

    static readonly Template Parting = new("PartingBlocks", () =>
    {
        var p = Laid("PartingBlocks");
        p.Surface(0, 24);
        // Together in the middle they seem to leave the sides open; as the ball comes they part into the sides,
        // early enough to see it and steer back to the middle at the speeds of the last levels.
        p.PartingPair(14, 0.28f, 1.25f, 3.5f, 5f, width: 0.45f, armAhead: PartingArmAhead);
        p.DiamondLine(16, 22, 0, 3);
        p.End();
        return p.Root;
    });

    static readonly Template SlidingBlock = new("SlidingBlock", () =>
    {
        var p = Laid("SlidingBlock");
        p.Surface(0, 24);
        // The block slides over the left half and the middle only: the right lane stays open all the time.
        p.Slider(12, -0.75f, MovingBoxTrap.AXIS.X, -1.15f, -0.35f, 1.6f, 0.7f);
        p.DiamondLine(4, 8, 0, 2);
        p.DiamondLine(16, 21, 0, 3);
        p.End();
        return p.Root;
    });

    static readonly Template Shuttle = new("Shuttle", () =>
    {
        var p = Laid("Shuttle");
        p.Surface(0, 26);
        // A block shuttling along the right half of the track; the left half is the way through.
        p.Slider(0, 0.75f, MovingBoxTrap.AXIS.Z, 6f, 20f, 3f, 1.2f, 0.9f, 1.2f);
        p.DiamondLine(5, 21, -0.75f, 5);
        p.End();
        return p.Root;
    });

    // ---- group 3: hard -----------------------------------------------------------------------

    static readonly Template JumpToBridge = new("JumpToBridge", () =>
    {
        // A launch over a long gap onto a narrow bridge lower down, with a guard on it: steer in the air.
        var p = Laid("JumpToBridge");
        const float pad = 6f, drop = 1.5f;
        float land = Landing(pad, drop);
        p.Surface(0, 8);
        p.Pad("Boost II", pad, 0, 2.4f, 2f);
        p.FallZone(8, land - 5f);
        p.Surface(land - 5f, 11, 0, 1.6f, -drop);
        p.FallZone(land - 4f, land + 6f, -4.3f, 6f, -drop - 1.5f);
        p.FallZone(land - 4f, land + 6f, 4.3f, 6f, -drop - 1.5f);
        p.Obstacle(land + 4f, 0.5f, 0.5f, 0.8f, 0.6f, -drop, rocking: true);
        FlightDiamonds(p, pad, 10, land - 8f, 4);
        p.End(land + 6f, -drop);
        return p.Root;
    });

    static readonly Template ZigzagNarrow = new("ZigzagNarrow", () =>
    {
        var p = Laid("ZigzagNarrow");
        p.Surface(0, 3);
        p.Surface(3, 9, -0.8f, 1.4f);
        p.Surface(12, 9, 0.8f, 1.4f);
        p.Surface(21, 9, -0.8f, 1.4f);
        p.FallZone(4, 30, 0, 9f, -1.6f);
        p.Diamond(7, -0.8f);
        p.Diamond(16, 0.8f);
        p.Diamond(25, -0.8f);
        p.Surface(30, 3);
        p.End();
        return p.Root;
    });

    static readonly Template Wall = new("WallGap", () =>
    {
        var p = Laid("WallGap");
        p.Surface(0, 24);
        // A wall across the track with one opening; the opening's place is drawn when the piece is laid.
        var wall = p.Add("Wall", new Vector3(0, 0, 14));
        wall.AddComponent<SetRandomLocalPosition>(s => s.localPositions = new[] { new Vector3(-0.9f, 0, 14), new Vector3(0, 0, 14), new Vector3(0.9f, 0, 14) });
        foreach (float x in new[] { -2.2f, 2.2f }) p.Obstacle(0, x, 2.8f, 1.2f, 0.8f, parent: wall.Transform);
        p.Diamond(8, 0);
        p.End();
        return p.Root;
    });

    static readonly Template BridgeGuards = new("BridgeGuards", () =>
    {
        var p = Laid("BridgeGuards");
        p.Surface(0, 4);
        p.Surface(4, 22, 0, 2f);
        p.FallZone(5, 26, -4.5f, 6f, -1.5f);
        p.FallZone(5, 26, 4.5f, 6f, -1.5f);
        p.Obstacle(11, -0.55f, 0.8f, 0.9f, 0.8f);
        p.Obstacle(19, 0.55f, 0.8f, 0.9f, 0.8f, rocking: true);
        p.Surface(26, 4);
        p.End();
        return p.Root;
    });

    static readonly Template LaneSwitch = new("LaneSwitch", () =>
    {
        var p = Laid("LaneSwitch");
        p.Surface(0, 4);
        p.Surface(4, 28, -1.05f, 0.9f);
        p.Surface(4, 28, 1.05f, 0.9f);
        p.Surface(13, 9, 0, PieceBuilder.TrackWidth); // a crossing between the lanes
        p.FallZone(5, 13, 0, 1.1f, -1.2f);
        p.FallZone(22, 32, 0, 1.1f, -1.2f);
        p.Obstacle(8, -1.05f, 0.8f, 0.9f, 0.8f);
        p.Obstacle(27, 1.05f, 0.8f, 0.9f, 0.8f);
        p.Diamond(17.5f, 0);
        p.Surface(32, 4);
        p.End();
        return p.Root;
    });

    static readonly Template BlockField = new("BlockField", () =>
    {
        var p = Laid("BlockField");
        p.Surface(0, 34);
        // Four blocks at random places across the track, far enough apart to weave between at moderate speed;
        // at the speeds of the last levels some of their draws leave no way through.
        for (int i = 0; i < 4; i++) p.Obstacle(7 + i * 7.5f, 0, 0.9f, 1f, 0.8f, randomX: true, rocking: i % 2 == 1);
        p.Pad("Boost", 3);
        p.End();
        return p.Root;
    });

    static readonly Template DoublePart = new("DoublePart", () =>
    {
        var p = Laid("DoublePart");
        p.Surface(0, 30);
        // First a pair that closes on the middle, then one that parts into the sides.
        p.PartingPair(9, 1.1f, 0.28f, 3f, 4.5f, armAhead: PartingArmAhead);
        p.PartingPair(22, 0.28f, 1.1f, 3f, 4.5f, armAhead: PartingArmAhead);
        p.DiamondLine(24, 28, 0, 2);
        p.End();
        return p.Root;
    });

    static readonly Template Spinners = new("Spinners", () =>
    {
        var p = Laid("Spinners");
        p.Surface(0, 28);
        // Two turning bars, one in each half: the other half is the way past each, or a well-timed dash.
        p.Turner(9, -0.8f, 0.75f, 1, 150, spin: true);
        p.Turner(21, 0.8f, 0.75f, 1, -150, spin: true);
        p.Diamond(9, 0.8f);
        p.Diamond(21, -0.8f);
        p.End();
        return p.Root;
    });

    static readonly Template Sweepers = new("Sweepers", () =>
    {
        var p = Laid("Sweepers");
        p.Surface(0, 28);
        p.Turner(8, 0.8f, 0.65f, 2, 90, spin: false);
        p.Turner(20, -0.8f, 0.65f, 2, -90, spin: false);
        p.ItemBox(14, 0);
        p.End();
        return p.Root;
    });

    static readonly Template SlidingPair = new("SlidingPair", () =>
    {
        var p = Laid("SlidingPair");
        p.Surface(0, 28);
        p.Slider(9, -0.5f, MovingBoxTrap.AXIS.X, -1.1f, 1.1f, 2.5f);
        p.Slider(19, 0.5f, MovingBoxTrap.AXIS.X, -1.1f, 1.1f, 2.5f);
        p.DiamondLine(23, 26, 0, 2);
        p.End();
        return p.Root;
    });

    public static WeightedObject[] Group1 => new[]
    {
        new WeightedObject(Straight, 0), new WeightedObject(Zigzag, 0), new WeightedObject(BoostRun, 0),
        new WeightedObject(DriftLeft, 0), new WeightedObject(DriftRight, 0), new WeightedObject(StepDown, 0),
        new WeightedObject(ItemRun, 0), new WeightedObject(Windmills, 0), new WeightedObject(SideBlock, 0),
    };

    public static WeightedObject[] Group2 => new[]
    {
        new WeightedObject(Blocker, 0), new WeightedObject(GapJump, 0), new WeightedObject(SplitLanes, 0),
        new WeightedObject(Slalom, 0), new WeightedObject(NarrowBridge, 0), new WeightedObject(GapHop, 0),
        new WeightedObject(Parting, 0), new WeightedObject(SlidingBlock, 0), new WeightedObject(Shuttle, 0),
    };

    public static WeightedObject[] Group3 => new[]
    {
        new WeightedObject(JumpToBridge, 0), new WeightedObject(ZigzagNarrow, 0), new WeightedObject(Wall, 0),
        new WeightedObject(BridgeGuards, 0), new WeightedObject(LaneSwitch, 0), new WeightedObject(BlockField, 0),
        new WeightedObject(DoublePart, 0), new WeightedObject(Spinners, 0), new WeightedObject(Sweepers, 0),
        new WeightedObject(SlidingPair, 0),
    };

    /// <summary>A rolling surface yawed about the surface normal, so that it runs diagonally by dx over its length.</summary>
    static void DiagonalSurface(PieceBuilder p, float z0, float length, float dx, float yawDeg)
    {
        float diag = MathF.Sqrt(length * length + dx * dx);
        var s = p.Surface(z0, length, dx / 2f, 3.6f);
        s.Transform.LocalScale = Vector3.One;
        if (s.GetComponent<BoxCollider>() is not { } col) return;
        col.Size = new Vector3(3.6f, PieceBuilder.SlabThickness, diag + 0.6f);
        s.Transform.LocalRotation = s.Transform.LocalRotation * Mathf.Euler(0, yawDeg, 0);
        s.Transform.GetChild(0).LocalScale = col.Size;
    }
}
