/*
 * Builds the diamond pick-up: a tagged trigger sphere placed through the piece builder, with the
 * visible gem hung under it. The gem mesh is computed on first use and then shared by the diamonds
 * and by the particle bursts, so editing its vertices changes them all.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>The spinning diamond pick-up and its faceted mesh.</summary>
public static class Diamonds
{
    static Mesh? mesh;

    /// <summary>A cut gem: a flat table on top, a crown, a girdle and a pointed pavilion below.</summary>
    public static Mesh GemMesh => mesh ??= BuildGem();

    public static SceneObject Make(PieceBuilder piece, Vector3 at)
    {
        var d = piece.Add("Diamond", at);
        d.Tag = "Dinamond";
        d.AddComponent<SphereCollider>(c => { c.Radius = 0.45f; c.IsTrigger = true; });
        // On a child of its own, the gem can be scaled and spun without touching the trigger; its
        // widest radius, 0.8 × 0.55 = 0.44, just fits the 0.45 sphere.
        var look = new SceneObject("Gem", d.Transform);
        look.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        look.AddComponent<MeshRenderer>(r => { r.Mesh = GemMesh; r.SharedMaterial = TrackLook.Diamond; });
        look.AddComponent<AutoRotateAround>(a => { a.speed = 180; a.axis = AutoRotateAround.AXIS.Y; });
        return d;
    }

    static Mesh BuildGem()
    {
        const int sides = 8;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Adds three fresh vertices per triangle, so normals are not averaged across edges and the
        // facets stay flat: 8 sides × 4 triangles × 3 = 96 vertices.
        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            int i = verts.Count;
            verts.Add(a); verts.Add(b); verts.Add(c);
            tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        }
        float tableY = 0.35f, girdleY = 0.1f, tipY = -0.75f, tableR = 0.45f, girdleR = 0.8f;
        var top = new Vector3(0, tableY, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            Vector3 T(float a) => new(MathF.Cos(a) * tableR, tableY, MathF.Sin(a) * tableR);
            Vector3 G(float a) => new(MathF.Cos(a) * girdleR, girdleY, MathF.Sin(a) * girdleR);
            var tip = new Vector3(0, tipY, 0);
            // Corner order makes each triangle's normal point out of the gem; swapping two corners
            // would turn that face inwards.
            Tri(top, T(a1), T(a0));
            Tri(T(a0), T(a1), G(a0));
            Tri(T(a1), G(a1), G(a0));
            Tri(G(a0), G(a1), tip);
        }
        var m = new Mesh("Gem");
        m.SetVertices(verts);
        m.SetTriangles(tris, 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
