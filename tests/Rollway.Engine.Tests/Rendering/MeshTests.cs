/*
 * Checks the rules a Mesh keeps for its vertices, channels and index lists, and what it derives
 * from them: normals, bounds and a version number. Most cases start from a small hand-made mesh
 * whose results can be worked out on paper, and the built-in primitives are checked triangle by
 * triangle. The front of a triangle is its clockwise side, and the cross product of its first two
 * edges, taken in index order, points out of that side.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

public class MeshTests
{
    static Mesh Quad()
    {
        // A unit square in the z = 0 plane, facing -z (towards a camera behind it): clockwise seen from there.
        var m = new Mesh("quad");
        m.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) });
        // For triangle 0, 1, 2 the edges are (0, 1, 0) and (1, 1, 0), and their cross product is
        // (0, 0, -1), the facing wanted.
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        return m;
    }

    [Fact]
    public void Sub_meshes_keep_their_own_index_lists()
    {
        var m = Quad();
        m.SubMeshCount = 3;
        m.SetTriangles(new[] { 0, 2, 3 }, 2);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.GetTriangles(0));
        Assert.Empty(m.GetTriangles(1));
        Assert.Equal(new[] { 0, 2, 3 }, m.GetTriangles(2));
        m.SubMeshCount = 1;
        Assert.Equal(1, m.SubMeshCount);
        // With one sub-mesh left, index 1 is out of range: setting triangles does not raise
        // SubMeshCount by itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 2 }, 1));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 4 })]   // past the last vertex
    [InlineData(new[] { 0, -1, 2 })]  // negative
    [InlineData(new[] { 0, 1 })]      // not whole triangles
    public void Bad_index_lists_are_refused(int[] indices)
    {
        var m = Quad();
        Assert.Throws<ArgumentException>(() => m.SetTriangles(indices, 0));
        // A refused list leaves the earlier one whole, so the check must come before anything is
        // overwritten.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.GetTriangles(0));
    }

    [Fact]
    public void Channels_must_match_the_vertex_count()
    {
        var m = Quad();
        Assert.Throws<ArgumentException>(() => m.Uv = new Vector2[3]);
        m.Uv = new Vector2[4];
        // An empty array is the one exception to the length rule shown here: it removes the
        // channel.
        m.Uv = Array.Empty<Vector2>();
        Assert.Empty(m.Uv);
    }

    [Fact]
    public void Every_change_grows_the_version()
    {
        var m = Quad();
        int v = m.Version;
        // v is taken anew after each step, so each change has to raise the version on its own.
        m.SetUVs(new Vector2[4]); Assert.True(m.Version > v); v = m.Version;
        m.RecalculateNormals(); Assert.True(m.Version > v); v = m.Version;
        m.SetTriangles(new[] { 0, 1, 2 }, 0); Assert.True(m.Version > v); v = m.Version;
        m.Clear(); Assert.True(m.Version > v);
        Assert.Equal(0, m.VertexCount);
        // Clear leaves sub-mesh 0 readable, as an empty list instead of an exception.
        Assert.Empty(m.GetTriangles(0));
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_clockwise_front()
    {
        var m = Quad();
        m.RecalculateNormals();
        foreach (var n in m.Normals) Assert.Equal(new Vector3(0, 0, -1), n);
    }

    [Fact]
    public void Shared_vertices_are_smoothed_and_separate_ones_are_not()
    {
        // A roof: two faces meeting along the ridge (vertices 1 and 2), one facing up-left, one up-right.
        var m = new Mesh();
        m.SetVertices(new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(-1, 0, 1), new Vector3(1, 0, 0), new Vector3(1, 0, 1) });
        // The left face has the normal (-1, 1, 0) / √2 and the right one (1, 1, 0) / √2. Ridge
        // vertices 1 and 2 are used by both, so the x parts cancel and leave (0, 1, 0). Vertices 0
        // and 4 belong to one face each and keep its normal, about 0.707 a part, hence the 0.7
        // limits.
        m.SetTriangles(new[] { 0, 3, 2, 0, 2, 1, 4, 1, 2, 4, 2, 5 }, 0);
        m.RecalculateNormals();
        var n = m.Normals;
        Assert.Equal(0f, n[1].X, 5);
        Assert.Equal(1f, n[1].Y, 5);
        Assert.True(n[0].X < -0.7f && n[0].Y > 0.7f);
        Assert.True(n[4].X > 0.7f && n[4].Y > 0.7f);
    }

    public static TheoryData<string> PrimitiveNames => new() { "cube", "sphere", "cylinder", "plane" };

    /// <summary>
    /// Any name but the first three gives the plane, so a name added to PrimitiveNames needs an arm
    /// here too, or the plane is tested in its place.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        _ => Primitives.Plane(),
    };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitives_wind_their_fronts_the_way_their_normals_point(string name)
    {
        var m = Make(name);
        var pos = m.Vertices;
        var nrm = m.Normals;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var idx = m.GetTriangles(s);
            Assert.NotEmpty(idx);
            for (int t = 0; t < idx.Length; t += 3)
            {
                var face = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
                // A triangle without area has no direction to compare, and its dot product of
                // about zero would fail the check below.
                if (face.LengthSquared() < 1e-12f) continue;
                // Only the sign counts, since a smoothed normal on a round shape leans away from
                // the flat face.
                Assert.True(Vector3.Dot(face, nrm[idx[t]]) > 0, $"{name} sub-mesh {s} triangle {t / 3} winds against its normal");
            }
        }
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var m = Primitives.Cube(2f);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
        Assert.Equal(new Vector3(2, 2, 2), m.Bounds.Size);
        // The bounds follow the new vertices without a separate call. In x, 1 to 5 gives centre 3
        // and size 4; in z, -1 to 3 gives centre 1 and size 4.
        m.SetVertices(new[] { new Vector3(1, 2, 3), new Vector3(5, 2, -1) });
        Assert.Equal(new Vector3(3, 2, 1), m.Bounds.Center);
        Assert.Equal(new Vector3(4, 0, 4), m.Bounds.Size);
    }

    [Fact]
    public void List_setters_reuse_storage_without_losing_data()
    {
        var m = new Mesh();
        var list = new List<Vector3> { Vector3.One, Vector3.UnitX, Vector3.UnitY };
        m.SetVertices(list);
        // Emptying the caller's list and passing a shorter one shows two things: the mesh reads
        // what the list holds at each call, and no vertex of the longer first set is left behind.
        list.Clear();
        list.Add(Vector3.UnitZ);
        m.SetVertices(list);
        Assert.Equal(new[] { Vector3.UnitZ }, m.Vertices);
    }
}
