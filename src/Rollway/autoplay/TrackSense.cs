using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// What the built-in player sees of the track, flattened onto the slope: u is the world x, s the distance down the
/// slope. Each piece is read once, when it appears; after that only the obstacles that move are worked out again.
/// </summary>
public sealed class TrackSense
{
    static readonly Vector3 Down = Vector3.Normalize(new Vector3(0, -1, 1));

    readonly List<PieceView> views = new(16), spare = new(16);
    readonly List<Collider> scratch = new(64);
    readonly List<RandomBoxItem> boxes = new(4);
    SceneObject? startPiece;
    bool lookedForStart;

    public IReadOnlyList<PieceView> Pieces => views;

    /// <summary>A world point flattened onto the slope.</summary>
    public static Vector2 Flatten(Vector3 p) => new(p.X, Vector3.Dot(p, Down));

    /// <summary>A world direction flattened onto the slope.</summary>
    public static Vector2 FlattenDirection(Vector3 d) => new(d.X, Vector3.Dot(d, Down));

    /// <summary>Speed down the slope of a world velocity.</summary>
    public static float AlongSlope(Vector3 velocity) => Vector3.Dot(velocity, Down);

    /// <summary>Forgets everything read (a new scene).</summary>
    public void Reset()
    {
        foreach (var v in views) { v.Clear(); spare.Add(v); }
        views.Clear();
        startPiece = null;
        lookedForStart = false;
    }

    /// <summary>Brings the view up to date with the pieces under <paramref name="track"/> and the start piece: reads new ones, drops gone ones.</summary>
    public void Refresh(Transform track)
    {
        for (int i = 0; i < views.Count; i++) views[i].Seen = false;
        if (!lookedForStart)
        {
            lookedForStart = true;
            startPiece = SceneObject.Find("PathStart");
        }
        if (startPiece.IsAlive()) See(startPiece);
        for (int i = 0; i < track.ChildCount; i++) See(track.GetChild(i).SceneObject);
        for (int i = views.Count - 1; i >= 0; i--)
        {
            if (views[i].Seen) continue;
            views[i].Clear();
            spare.Add(views[i]);
            views.RemoveAt(i);
        }
    }

    void See(SceneObject piece)
    {
        if (piece.IsDestroyed) return;
        // A kept piece laid again is the same object but another piece: what was read of it before no longer stands.
        for (int i = 0; i < views.Count; i++)
            if (views[i].Piece == piece && views[i].Incarnation == piece.Incarnation) { views[i].Seen = true; return; }
        PieceView view;
        if (spare.Count > 0) { view = spare[^1]; spare.RemoveAt(spare.Count - 1); }
        else view = new PieceView();
        Read(piece, view);
        view.Seen = true;
        views.Add(view);
    }

    void Read(SceneObject piece, PieceView view)
    {
        view.Piece = piece;
        view.Incarnation = piece.Incarnation;
        view.S0 = float.MaxValue;
        view.S1 = float.MinValue;
        scratch.Clear();
        piece.GetComponentsInChildren(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.CompareTag("Path") && c is BoxCollider surface)
            {
                var f = Footprint.OfBox(surface.Transform.LocalToWorldMatrix, surface.Center, surface.Size, true);
                view.Surfaces.Add(f);
                Cover(view, f.C.Y, f.HalfLength);
            }
            else if (c.CompareTag("Finish") && c is BoxCollider box)
            {
                var h = Hazard.Read(box, piece.Transform);
                view.Hazards.Add(h);
                Cover(view, Flatten(box.Transform.Position).Y, h.Reach);
            }
            else if (c.CompareTag("Dinamond"))
                view.Pickups.Add(new Pickup { At = Flatten(c.Transform.Position), Worth = 3f, Source = c });
        }
        scratch.Clear();
        boxes.Clear();
        piece.GetComponentsInChildren(boxes);
        for (int i = 0; i < boxes.Count; i++)
            view.Pickups.Add(new Pickup { At = Flatten(boxes[i].Transform.Position), Worth = 12f, Source = boxes[i] });
        boxes.Clear();
    }

    static void Cover(PieceView view, float s, float reach)
    {
        view.S0 = MathF.Min(view.S0, s - reach);
        view.S1 = MathF.Max(view.S1, s + reach);
    }
}
