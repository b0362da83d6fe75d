using Rollway.Engine;

namespace Rollway;

/// <summary>What a player knows of an obstacle the track holds.</summary>
public interface IHazardSight
{
    /// <summary>Whether the player knows the obstacle is there.</summary>
    bool Knows(Hazard h);

    /// <summary>Whether the player knows how it moves; if not, it is taken to stand where it was seen.</summary>
    bool KnowsMotion(Hazard h);
}

/// <summary>
/// Plans the ball's sideways course over the stretch ahead: a grid of rows down the slope and columns across it,
/// each cell priced (obstacles and leaving the surface dear, edges a little, pick-ups a bonus), and the cheapest
/// path found backwards from the far row, moving at most as far sideways from row to row as the ball can steer.
/// </summary>
public sealed class LanePlanner
{
    public const int Columns = 65;
    public const int MaxRows = 64;
    public const float ColumnWidth = 0.15f;

    /// <summary>Sideways speed at full tilt (0.145 a step at 50 steps a second), with a margin.</summary>
    public const float SteerSpeed = 6.6f;

    /// <summary>Columns the ball can cross from one row to the next: rows are as long as that takes.</summary>
    const int Reach = 2;

    const float BallRadius = 0.5f;
    const float HitCost = 1000f, FallCost = 800f, NearCost = 30f, SideCost = 1.2f, LateMove = 0.03f;
    const float HazardGrow = BallRadius + 0.1f, NearHazard = 0.25f, SupportMargin = 0.15f, EdgeZone = 0.45f;

    readonly float[] cost = new float[MaxRows * Columns];
    readonly float[] best = new float[MaxRows * Columns];
    readonly sbyte[] move = new sbyte[MaxRows * Columns];
    readonly float[] edge = new float[Columns];
    readonly int[] path = new int[MaxRows];
    readonly Footprint[] active = new Footprint[64];
    readonly float[] activeLo = new float[64], activeHi = new float[64];

    float left, rowLength, planS;

    /// <summary>What the player knows of the obstacles; without one, everything read of the track is known.</summary>
    public IHazardSight? Sight { get; set; }

    /// <summary>
    /// Extra room the player wants from obstacles and edges, in units: a player whose aim wanders keeps further
    /// away (the cells within it cost a little, they are not ruled out).
    /// </summary>
    public float Caution { get; set; }
    int start;
    int rows, reach, activeCount, jMin, jMax;

    /// <summary>Length of a row down the slope in the last plan.</summary>
    public float RowLength => rowLength;

    /// <summary>Rows in the last plan.</summary>
    public int Rows => rows;

    /// <summary>Sideways place of column j in the last plan.</summary>
    public float U(int j) => left + j * ColumnWidth;

    /// <summary>The planned place <paramref name="row"/> rows ahead of the ball, from the last plan.</summary>
    public float PathAt(int row) => U(path[Math.Clamp(row, 0, rows - 1)]);

    /// <summary>The first row of the last plan that lies ahead of distance <paramref name="s"/>.</summary>
    public int NextRow(float s) => Math.Clamp((int)MathF.Floor((s - planS) / rowLength) + 1, 1, rows - 1);

    /// <summary>Distance down the slope of a row of the last plan.</summary>
    public float RowS(int row) => planS + row * rowLength;

    /// <summary>Whether the last plan still reaches well ahead of distance <paramref name="s"/>.</summary>
    public bool Covers(float s) => rows > 0 && s >= planS && s < planS + (rows - 2) * rowLength;

    /// <summary>Plans from a ball at (u, s) coming down at <paramref name="speed"/> and looking <paramref name="look"/> ahead; returns the place to be at on the next row.</summary>
    public float Plan(TrackSense sense, float u, float s, float speed, float look)
    {
        // Rows as long as the ball needs to steer Reach columns across, so that the plan asks neither more nor less
        // than the ball can do; at low speed, where that is short, the look-ahead caps the number of rows.
        rowLength = MathF.Max(look / MaxRows, Reach * ColumnWidth * speed / SteerSpeed);
        reach = Math.Max(Reach, (int)(SteerSpeed * rowLength / speed / ColumnWidth));
        rows = Math.Clamp((int)MathF.Ceiling(look / rowLength), 4, MaxRows);
        // Columns on a fixed grid across the world, so that successive plans weigh the same places and agree.
        left = (MathF.Round(u / ColumnWidth) - Columns / 2) * ColumnWidth;
        start = Math.Clamp((int)MathF.Round((u - left) / ColumnWidth), 0, Columns - 1);
        planS = s;
        float far = s + rows * rowLength;
        var pieces = sense.Pieces;
        GatherSurfaces(pieces, s, far);
        Array.Clear(cost, 0, rows * Columns);
        for (int p = 0; p < pieces.Count; p++)
        {
            var view = pieces[p];
            if (view.S1 < s - 1f || view.S0 > far) continue;
            PriceHazards(view, s, speed);
            PricePickups(view, s);
        }
        PriceSupport(s);
        Solve();
        return PathAt(1);
    }

    /// <summary>The surfaces within reach of the plan, and the columns they span (the plan looks nowhere else).</summary>
    void GatherSurfaces(IReadOnlyList<PieceView> pieces, float s, float far)
    {
        activeCount = 0;
        float uLo = U(start), uHi = uLo;
        for (int p = 0; p < pieces.Count; p++)
        {
            var view = pieces[p];
            if (view.S1 < s - 1f || view.S0 > far) continue;
            var surfaces = view.Surfaces;
            for (int i = 0; i < surfaces.Count && activeCount < active.Length; i++)
            {
                var f = surfaces[i];
                float hl = f.HalfLength, hw = f.HalfWidth;
                if (f.C.Y + hl < s || f.C.Y - hl > far) continue;
                active[activeCount] = f;
                activeLo[activeCount] = f.C.Y - hl;
                activeHi[activeCount] = f.C.Y + hl;
                activeCount++;
                uLo = MathF.Min(uLo, f.C.X - hw);
                uHi = MathF.Max(uHi, f.C.X + hw);
            }
        }
        jMin = Math.Clamp((int)MathF.Floor((uLo - left) / ColumnWidth) - 1, 0, start);
        jMax = Math.Clamp((int)MathF.Ceiling((uHi - left) / ColumnWidth) + 1, start, Columns - 1);
    }

    void PriceSupport(float s)
    {
        for (int k = 0; k < rows; k++)
        {
            float sk = s + k * rowLength;
            bool any = false;
            for (int j = jMin; j <= jMax; j++) edge[j] = float.MinValue;
            for (int i = 0; i < activeCount; i++)
            {
                if (sk < activeLo[i] || sk > activeHi[i] || !active[i].Span(sk, 0f, out float u0, out float u1)) continue;
                any = true;
                int j0 = Math.Max(jMin, (int)MathF.Ceiling((u0 - left) / ColumnWidth));
                int j1 = Math.Min(jMax, (int)MathF.Floor((u1 - left) / ColumnWidth));
                for (int j = j0; j <= j1; j++)
                {
                    float uj = U(j), d = MathF.Min(uj - u0, u1 - uj);
                    if (d > edge[j]) edge[j] = d;
                }
            }
            // A row with no surface at all is a gap the ball has to fly over: anywhere will do.
            if (!any) continue;
            int row = k * Columns;
            for (int j = jMin; j <= jMax; j++)
            {
                float d = edge[j];
                float zone = EdgeZone + Caution;
                if (d < SupportMargin) cost[row + j] += FallCost;
                else if (d < zone) cost[row + j] += 4f * (zone - d) / zone;
            }
        }
    }

    void PriceHazards(PieceView view, float s, float speed)
    {
        var hazards = view.Hazards;
        float half = rowLength * 0.5f;
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (!h.Live) continue;
            var sight = Sight;
            if (sight != null && !sight.Knows(h)) continue;
            bool knowsMotion = sight == null || sight.KnowsMotion(h);
            bool moving = h.Moving && knowsMotion;
            // A change not yet noticed leaves the obstacle where it was seen.
            var still = moving ? default : knowsMotion ? h.FootprintNow() : h.SeenFootprint;
            float cs = moving ? TrackSense.Flatten(h.Mover.Position).Y : still.C.Y;
            float span = (moving ? h.Reach : still.Radius) + HazardGrow + NearHazard + Caution + half;
            int k0 = Math.Max(0, (int)MathF.Floor((cs - span - s) / rowLength));
            int k1 = Math.Min(rows - 1, (int)MathF.Ceiling((cs + span - s) / rowLength));
            for (int k = k0; k <= k1; k++)
            {
                float ds = k * rowLength;
                var f = moving ? h.FootprintAt(ds / speed, s, speed) : still;
                float sk = s + ds;
                // The ball passes the whole row, not just its middle: the obstacle counts over the row's length.
                Mark(f, sk, half, k, HazardGrow + NearHazard + Caution, NearCost);
                // A cautious player's room is graded, so that in a gap narrower than it they take the middle.
                if (Caution > 0f) Mark(f, sk, half, k, HazardGrow + NearHazard + Caution * 0.5f, NearCost);
                Mark(f, sk, half, k, HazardGrow, HitCost);
            }
        }
    }

    void Mark(in Footprint f, float sk, float half, int k, float grow, float price)
    {
        float u0 = float.MaxValue, u1 = float.MinValue;
        for (int n = -1; n <= 1; n++)
        {
            if (!f.Span(sk + n * half, grow, out float a, out float b)) continue;
            if (a < u0) u0 = a;
            if (b > u1) u1 = b;
        }
        if (u0 > u1) return;
        int j0 = Math.Max(jMin, (int)MathF.Ceiling((u0 - left) / ColumnWidth));
        int j1 = Math.Min(jMax, (int)MathF.Floor((u1 - left) / ColumnWidth));
        int row = k * Columns;
        for (int j = j0; j <= j1; j++) cost[row + j] += price;
    }

    void PricePickups(PieceView view, float s)
    {
        var pickups = view.Pickups;
        for (int i = 0; i < pickups.Count; i++)
        {
            var p = pickups[i];
            int k = (int)MathF.Round((p.At.Y - s) / rowLength);
            if (k < 1 || k >= rows || !p.Live) continue;
            int jc = (int)MathF.Round((p.At.X - left) / ColumnWidth);
            int row = k * Columns;
            for (int j = Math.Max(jMin, jc - 3); j <= Math.Min(jMax, jc + 3); j++) cost[row + j] -= p.Worth;
        }
    }

    void Solve()
    {
        int last = (rows - 1) * Columns;
        for (int j = jMin; j <= jMax; j++) best[last + j] = cost[last + j];
        for (int k = rows - 2; k >= 0; k--)
        {
            // A move costs a little more the later it comes, so that of two equal courses the ball takes the one
            // that moves early and is in place before it has to be, rather than at the last moment.
            float stepCost = SideCost * ColumnWidth * (1f + LateMove * k);
            int row = k * Columns, next = row + Columns;
            for (int j = jMin; j <= jMax; j++)
            {
                // Standing still first, so that a tie keeps the ball where it is.
                float bestNext = best[next + j];
                int bestStep = 0;
                for (int d = 1; d <= reach; d++)
                {
                    float price = d * stepCost;
                    if (j - d >= jMin)
                    {
                        float c = best[next + j - d] + price;
                        if (c < bestNext) { bestNext = c; bestStep = -d; }
                    }
                    if (j + d <= jMax)
                    {
                        float c = best[next + j + d] + price;
                        if (c < bestNext) { bestNext = c; bestStep = d; }
                    }
                }
                best[row + j] = cost[row + j] + bestNext;
                move[row + j] = (sbyte)bestStep;
            }
        }
        int at = start;
        for (int k = 0; k < rows; k++)
        {
            path[k] = at;
            at += move[k * Columns + at];
        }
    }
}
