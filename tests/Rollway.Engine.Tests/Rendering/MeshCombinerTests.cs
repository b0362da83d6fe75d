using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

public class MeshCombinerTests
{
    /// <summary>One triangle leaning at 45° (its normal (1, 1, 0) / √2), wound to face along that normal.</summary>
    static Mesh Ramp(bool normals = true, bool uvs = true)
    {
        var m = new Mesh("ramp");
        m.SetVertices(new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1) });
        if (normals) m.SetNormals(new[] { Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0)) });
        if (uvs) m.SetUVs(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) });
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        return m;
    }

    /// <summary>The face normal its winding gives (clockwise seen from the front, the scene's convention).</summary>
    static Vector3 Facing(Vector3[] p, int[] t, int first) =>
        Vector3.Normalize(Vector3.Cross(p[t[first + 1]] - p[t[first]], p[t[first + 2]] - p[t[first]]));

    [Fact]
    public void Parts_are_placed_lit_and_sorted_into_their_sub_meshes_as_if_drawn_one_by_one()
    {
        var ramp = Ramp();
        var cube = Primitives.Cube();
        var stretched = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(5, 0, 0);
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, -4);
        var c = new MeshCombiner();
        c.Add(ramp, stretched, 1);
        c.Add(cube, Matrix4x4.CreateTranslation(0, 3, 0), 0);
        c.Add(ramp, mirrored, 1);
        var m = c.ToMesh("parts");

        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(3 + 24 + 3, m.VertexCount);
        var p = m.Vertices;
        var n = m.Normals;
        var rampPoints = ramp.Vertices;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Vector3.Transform(rampPoints[i], stretched), p[i]);
            Assert.Equal(Vector3.Transform(rampPoints[i], mirrored), p[27 + i]);
        }
        // An uneven scale bends the normal the other way (inverse transpose), and it stays of length 1.
        Matrix4x4.Invert(stretched, out var inverse);
        var expected = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(new Vector3(1, 1, 0)), Matrix4x4.Transpose(inverse)));
        Assert.True(Vector3.Distance(expected, n[0]) < 1e-6f, $"{n[0]} against {expected}");
        Assert.True(MathF.Abs(n[0].Length() - 1f) < 1e-6f);

        // The cube went to sub-mesh 0 with its indices moved past the ramp before it; both ramps to sub-mesh 1.
        Assert.Equal(cube.GetTriangles(0).Select(i => i + 3), m.GetTriangles(0));
        var ramps = m.GetTriangles(1);
        Assert.Equal(6, ramps.Length);
        // Every triangle, the mirrored one included, still faces the way its normals say.
        Assert.True(Vector3.Dot(Facing(p, ramps, 0), n[ramps[0]]) > 0.99f);
        Assert.True(Vector3.Dot(Facing(p, ramps, 3), n[ramps[3]]) > 0.99f);
        Assert.Equal(new Vector2(1, 1), m.Uv[29]);
        var min = p.Aggregate(Vector3.Min);
        var max = p.Aggregate(Vector3.Max);
        Assert.Equal(min, m.Bounds.Min);
        Assert.Equal(max, m.Bounds.Max);
    }

    [Fact]
    public void Parts_that_cannot_be_laid_together_are_refused_with_the_reason()
    {
        var c = new MeshCombiner();
        c.Add(Ramp(), Matrix4x4.Identity);
        Assert.Contains("normals", Assert.Throws<ArgumentException>(() => c.Add(Ramp(normals: false), Matrix4x4.Identity)).Message);
        Assert.Contains("texture coordinates", Assert.Throws<ArgumentException>(() => c.Add(Ramp(uvs: false), Matrix4x4.Identity)).Message);
        Assert.Contains("invertible", Assert.Throws<ArgumentException>(() => c.Add(Ramp(), Matrix4x4.CreateScale(1, 0, 1))).Message);
        var coloured = Ramp();
        coloured.SetColors(new[] { Color.White, Color.White, Color.White });
        Assert.Contains("colours", Assert.Throws<ArgumentException>(() => c.Add(coloured, Matrix4x4.Identity)).Message);
        // What was refused left nothing behind.
        Assert.Equal(3, c.ToMesh("one").VertexCount);
    }
}
