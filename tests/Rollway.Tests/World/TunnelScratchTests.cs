using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.World;

namespace Rollway.Tests.World;

/// <summary>The mesh builder's lists are the engine's: a tube built after others (a scene load, a new look) must not carry anything of theirs.</summary>
public class TunnelScratchTests
{
    static void Shape(Vortube2 v, int sides, int segments, bool capped)
    {
        v._preset = VORTUBE_PRESET.Custom;
        v._curvedTunnel = segments >= 200;
        v._sides = sides;
        v._segments = segments;
        v._capped = capped;
    }

    /// <summary>A tube's whole mesh: positions, texture coordinates, normals and each sub-mesh's triangles.</summary>
    static (Vector3[] v, Vector2[] uv, Vector3[] n, int[][] tris) Of(Mesh m) =>
        (m.Vertices, m.Uv, m.Normals, Enumerable.Range(0, m.SubMeshCount).Select(m.GetTriangles).ToArray());

    public static TheoryData<int, int, bool, int, int, bool> Pairs => new()
    {
        // (what was built before in the engine) then (the tube compared with one built alone)
        { 16, 40, true, 16, 40, true },   // the game's tube again, as after every restart
        { 16, 200, true, 4, 1, true },    // a long curved one, then a short one: the lists hold more than it needs
        { 4, 1, true, 16, 40, true },     // a short one, then the game's: the lists grow
        { 16, 40, true, 8, 3, false },    // capped, then open: no caps left over
        { 8, 3, false, 6, 2, true },      // open, then capped
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_tube_built_after_another_in_the_same_engine_is_the_tube_built_alone(int sides0, int segments0, bool capped0, int sides, int segments, bool capped)
    {
        (Vector3[] v, Vector2[] uv, Vector3[] n, int[][] tris) alone;
        using (var f = new TunnelFixture(v => Shape(v, sides, segments, capped))) alone = Of(f.Mesh);

        using var before = new TunnelFixture(v => Shape(v, sides0, segments0, capped0));
        // The first tube is gone, as at a scene load, before the next is made in the same engine.
        SceneObject.Destroy(before.Object);
        before.Host.Step();
        var o = new SceneObject("Tunnel");
        o.Transform.LocalScale = new Vector3(10, 10, 950f);
        var r = o.AddComponent<MeshRenderer>();
        o.AddComponent<Vortube2>(v => Shape(v, sides, segments, capped));
        before.Host.Step();
        var again = Of(r.Mesh.Wired());

        Assert.Equal(alone.v, again.v);
        Assert.Equal(alone.uv, again.uv);
        Assert.Equal(alone.n, again.n);
        Assert.Equal(alone.tris.Length, again.tris.Length);
        for (int i = 0; i < alone.tris.Length; i++) Assert.Equal(alone.tris[i], again.tris[i]);
    }

    [Fact]
    public void Two_tubes_alive_together_keep_their_own_meshes()
    {
        using var f = new TunnelFixture(v => Shape(v, 16, 40, true));
        var first = Of(f.Mesh);
        var o = new SceneObject("Second");
        o.Transform.LocalScale = new Vector3(10, 10, 950f);
        var r = o.AddComponent<MeshRenderer>();
        o.AddComponent<Vortube2>(v => Shape(v, 4, 1, false));
        f.Host.Step();
        Assert.Equal(first.v, f.Mesh.Vertices);
        Assert.Equal(first.tris[0], f.Mesh.GetTriangles(0));
        Assert.Equal(12, r.Mesh.Wired().VertexCount);
        Assert.NotSame(f.Mesh, r.Mesh);
    }
}
