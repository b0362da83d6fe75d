using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// What the built-in player sees of the track ahead, flattened onto the slope: u is the world x, s the distance down
/// the slope. Rolling surfaces become quads of their top faces; obstacles become rectangles.
/// </summary>
public sealed class TrackSense
{
    public struct Quad { public Vector2 A, B, C, D; }
    public struct Box { public float U0, U1, S0, S1; }

    static readonly Vector3 Down = Vector3.Normalize(new Vector3(0, -1, 1));

    public readonly List<Quad> Surfaces = new(64);
    public readonly List<Box> Obstacles = new(32);
    readonly List<Collider> scratch = new(64);

    /// <summary>A world point flattened onto the slope.</summary>
    public static Vector2 Flatten(Vector3 p) => new(p.X, Vector3.Dot(p, Down));

    /// <summary>Gathers the surfaces and obstacles of the pieces under <paramref name="track"/> between s0 and s1.</summary>
    public void Gather(Transform track, float s0, float s1)
    {
        Surfaces.Clear();
        Obstacles.Clear();
        for (int i = 0; i < track.ChildCount; i++)
        {
            var piece = track.GetChild(i).SceneObject;
            scratch.Clear();
            piece.GetComponentsInChildren(scratch);
            foreach (var c in scratch)
            {
                if (c is not BoxCollider box || !c.IsActiveAndEnabled) continue;
                if (c.CompareTag("Path")) AddSurface(box, s0, s1);
                else if (c.CompareTag("Finish")) AddObstacle(box, s0, s1);
            }
        }
    }

    void AddSurface(BoxCollider box, float s0, float s1)
    {
        var h = box.Size / 2f;
        var t = box.Transform;
        var c = box.Center;
        var q = new Quad
        {
            A = Flatten(t.TransformPoint(c + new Vector3(-h.X, h.Y, -h.Z))),
            B = Flatten(t.TransformPoint(c + new Vector3(h.X, h.Y, -h.Z))),
            C = Flatten(t.TransformPoint(c + new Vector3(h.X, h.Y, h.Z))),
            D = Flatten(t.TransformPoint(c + new Vector3(-h.X, h.Y, h.Z))),
        };
        float lo = MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y));
        float hi = MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y));
        if (hi < s0 || lo > s1) return;
        Surfaces.Add(q);
    }

    void AddObstacle(BoxCollider box, float s0, float s1)
    {
        var h = box.Size / 2f;
        var t = box.Transform;
        var b = new Box { U0 = float.MaxValue, U1 = float.MinValue, S0 = float.MaxValue, S1 = float.MinValue };
        for (int k = 0; k < 8; k++)
        {
            var corner = box.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
            var f = Flatten(t.TransformPoint(corner));
            b.U0 = MathF.Min(b.U0, f.X); b.U1 = MathF.Max(b.U1, f.X);
            b.S0 = MathF.Min(b.S0, f.Y); b.S1 = MathF.Max(b.S1, f.Y);
        }
        if (b.S1 < s0 || b.S0 > s1) return;
        Obstacles.Add(b);
    }

    /// <summary>Whether a point of the slope lies on a rolling surface, at least <paramref name="margin"/> inside its edges.</summary>
    public bool Supported(float u, float s, float margin)
    {
        for (int i = 0; i < Surfaces.Count; i++)
            if (InsideQuad(Surfaces[i], new Vector2(u, s), margin)) return true;
        return false;
    }

    /// <summary>Whether any surface covers distance s, at any u.</summary>
    public bool AnySurfaceAt(float s)
    {
        for (int i = 0; i < Surfaces.Count; i++)
        {
            var q = Surfaces[i];
            float lo = MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y));
            float hi = MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y));
            if (s >= lo && s <= hi) return true;
        }
        return false;
    }

    static bool InsideQuad(Quad q, Vector2 p, float margin)
    {
        return EdgeOk(q.A, q.B, p, margin) && EdgeOk(q.B, q.C, p, margin) && EdgeOk(q.C, q.D, p, margin) && EdgeOk(q.D, q.A, p, margin)
            || EdgeOk(q.B, q.A, p, margin) && EdgeOk(q.C, q.B, p, margin) && EdgeOk(q.D, q.C, p, margin) && EdgeOk(q.A, q.D, p, margin);
    }

    static bool EdgeOk(Vector2 a, Vector2 b, Vector2 p, float margin)
    {
        var e = b - a;
        float len = e.Length();
        if (len < 1e-6f) return true;
        float cross = (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / len;
        return cross >= margin;
    }
}
