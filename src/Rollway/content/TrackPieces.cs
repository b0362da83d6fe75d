using System.Numerics;
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>
/// The track's content: the start piece, the level gate and the three groups of segments (easy, medium, hard).
/// Each segment is built in the track frame (x sideways, y up from the surface, z down the track) and ends with
/// its "End" marker where the next one begins.
/// </summary>
public static class TrackPieces
{
    /// <summary>Where the first laid piece begins, in the world: the far end of the start piece.</summary>
    public static Vector3 BeginPoint => Vector3.Transform(new Vector3(0, 0, StartLength - StartBack), PieceBuilder.WorldFrame);

    const float StartLength = 30f, StartBack = 8f;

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

    // ---- group 2: medium ---------------------------------------------------------------------

    static readonly Template Blocker = new("Blocker", () =>
    {
        var p = Laid("Blocker");
        p.Surface(0, 24);
        p.Obstacle(12, 0, 1.2f, 1.2f, 1f, randomX: true, rocking: true);
        p.Diamond(6, -1f);
        p.Diamond(6, 1f);
        p.End();
        return p.Root;
    });

    static readonly Template GapJump = new("GapJump", () =>
    {
        var p = Laid("GapJump");
        p.Surface(0, 10);
        p.Pad("Boost II", 7.5f, 0, 2.4f, 2f);
        p.FallZone(10, 22);
        p.Surface(22, 10, 0, PieceBuilder.TrackWidth, -1.5f);
        p.DiamondLine(13, 19, 0, 3);
        p.End(32, -1.5f);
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
        p.End();
        return p.Root;
    });

    static readonly Template Slalom = new("Slalom", () =>
    {
        var p = Laid("Slalom");
        p.Surface(0, 30);
        p.Obstacle(9, -0.75f, 1.4f, 1f, 0.8f);
        p.Obstacle(18, 0.75f, 1.4f, 1f, 0.8f);
        p.Obstacle(27, -0.75f, 1.4f, 1f, 0.8f);
        p.Diamond(9, 0.9f);
        p.Diamond(18, -0.9f);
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

    // ---- group 3: hard -----------------------------------------------------------------------

    static readonly Template DoubleJump = new("DoubleJump", () =>
    {
        var p = Laid("DoubleJump");
        p.Surface(0, 8);
        p.Pad("Boost II", 6, 0, 2.4f, 2f);
        p.FallZone(8, 20);
        p.Surface(20, 8, 0, PieceBuilder.TrackWidth, -1.5f);
        p.Pad("Boost II", 26, 0, 2.4f, 2f, -1.5f);
        p.FallZone(28, 40, 0, 12f, -4.5f);
        p.Surface(40, 8, 0, PieceBuilder.TrackWidth, -3f);
        p.DiamondLine(11, 17, 0, 3);
        p.End(48, -3f);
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
        foreach (float x in new[] { -2.2f, 2.2f })
        {
            var block = p.Obstacle(0, x, 2.8f, 1.2f, 0.8f);
            block.Transform.SetParent(wall.Transform, false);
            block.Transform.LocalPosition = new Vector3(x, 0.6f, 0);
        }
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
        p.Surface(4, 26, -1.05f, 0.9f);
        p.Surface(4, 26, 1.05f, 0.9f);
        p.Surface(14, 3, 0, PieceBuilder.TrackWidth); // a crossing between the lanes
        p.FallZone(5, 30, 0, 1.1f, -1.2f);
        p.Obstacle(10, -1.05f, 0.8f, 0.9f, 0.8f);
        p.Obstacle(22, 1.05f, 0.8f, 0.9f, 0.8f);
        p.Surface(30, 4);
        p.End();
        return p.Root;
    });

    static readonly Template BlockField = new("BlockField", () =>
    {
        var p = Laid("BlockField");
        p.Surface(0, 30);
        for (int i = 0; i < 4; i++) p.Obstacle(7 + i * 6, 0, 1f, 1f, 0.8f, randomX: true, rocking: i % 2 == 1);
        p.Pad("Boost", 3);
        p.End();
        return p.Root;
    });

    public static WeightedObject[] Group1 => new[]
    {
        new WeightedObject(Straight, 0), new WeightedObject(Zigzag, 0), new WeightedObject(BoostRun, 0),
        new WeightedObject(DriftLeft, 0), new WeightedObject(DriftRight, 0), new WeightedObject(StepDown, 0),
    };

    public static WeightedObject[] Group2 => new[]
    {
        new WeightedObject(Blocker, 0), new WeightedObject(GapJump, 0), new WeightedObject(SplitLanes, 0),
        new WeightedObject(Slalom, 0), new WeightedObject(NarrowBridge, 0), new WeightedObject(GapHop, 0),
    };

    public static WeightedObject[] Group3 => new[]
    {
        new WeightedObject(DoubleJump, 0), new WeightedObject(ZigzagNarrow, 0), new WeightedObject(Wall, 0),
        new WeightedObject(BridgeGuards, 0), new WeightedObject(LaneSwitch, 0), new WeightedObject(BlockField, 0),
    };

    /// <summary>A rolling surface yawed about the surface normal, so that it runs diagonally by dx over its length.</summary>
    static void DiagonalSurface(PieceBuilder p, float z0, float length, float dx, float yawDeg)
    {
        float diag = MathF.Sqrt(length * length + dx * dx);
        var s = p.Surface(z0, length, dx / 2f, 3.6f);
        s.Transform.LocalScale = Vector3.One;
        var col = s.GetComponent<BoxCollider>();
        col.Size = new Vector3(3.6f, PieceBuilder.SlabThickness, diag + 0.6f);
        s.Transform.LocalRotation = s.Transform.LocalRotation * Mathf.Euler(0, yawDeg, 0);
        s.Transform.GetChild(0).LocalScale = col.Size;
    }
}
