/*
 * Checks the mesh the tunnel component builds: vertex layout, triangle order, caps, materials and
 * the moment of a rebuild. Built writes the shape straight into the underscore fields through the
 * fixture's callback, so the setters' clamping plays no part. The expected vertex counts follow 2
 * * segments * (sides + 1) + 2: a near and a far vertex per column, one more column to close the
 * seam, and two cap centres at the end. Later tests go through the setters and step the host so
 * the rebuild can run.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.World;

namespace Rollway.Tests.World;

public class TunnelMeshTests
{
    static TunnelFixture Built(int sides, int segments, bool capped = true) => new(v =>
    {
        v._preset = VORTUBE_PRESET.Custom;
        // Only a curved tube keeps 200 segments or more.
        v._curvedTunnel = segments >= 200;
        v._sides = sides;
        v._segments = segments;
        v._capped = capped;
    });

    /// <summary>
    /// Column c has vertex 2c on the near ring and 2c + 1 on the far one, starting at 45° and
    /// turning 90° per side. Columns 0 to 4 take indices 0 to 9, then come the near centre 10 and
    /// the far centre 11.
    /// </summary>
    [Fact]
    public void A_four_sided_single_segment_tube_has_its_pairs_centres_and_fans()
    {
        var f = Built(4, 1);
        var mesh = f.Mesh;
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5, 4, 5, 6, 6, 5, 7, 6, 7, 8, 8, 7, 9 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 0, 2, 10, 2, 4, 10, 4, 6, 10, 6, 8, 10 }, mesh.GetTriangles(1));
        Assert.Equal(new[] { 1, 3, 11, 3, 5, 11, 5, 7, 11, 7, 9, 11 }, mesh.GetTriangles(2));

        var v = mesh.Vertices;
        float c45 = MathF.Cos(MathF.PI / 4);
        AssertNear(new Vector3(c45, c45, -1), v[0]);
        AssertNear(new Vector3(c45, c45, 1), v[1]);
        // The flat floor: the third and fourth columns (225° and 315°) share their height.
        AssertNear(new Vector3(-c45, -c45, -1), v[4]);
        AssertNear(new Vector3(c45, -c45, -1), v[6]);
        AssertNear(v[0], v[8]);
        Assert.Equal(new Vector3(0, 0, -1), v[10]);
        Assert.Equal(new Vector3(0, 0, 1), v[11]);
    }

    /// <summary>
    /// Column 16 lies on column 0 but needs its own vertices, 32 and 33: its texture coordinate is
    /// 1 where column 0 has 0. An open tube still has its centre vertices and three sub-meshes;
    /// just the cap index lists are empty.
    /// </summary>
    [Fact]
    public void The_seam_column_repeats_the_first_position_with_the_texture_wrapped_to_one()
    {
        var f = Built(16, 1, capped: false);
        var mesh = f.Mesh;
        Assert.Equal(36, mesh.VertexCount);
        Assert.Equal(96, mesh.GetIndexCount(0));
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(0, mesh.GetIndexCount(1));
        Assert.Equal(0, mesh.GetIndexCount(2));

        var v = mesh.Vertices;
        var uv = mesh.Uv;
        AssertNear(v[0], v[32]);
        AssertNear(v[1], v[33]);
        Assert.Equal(new Vector2(0, 0), uv[0]);
        Assert.Equal(new Vector2(1, 0), uv[1]);
        Assert.Equal(new Vector2(0, 1), uv[32]);
        Assert.Equal(new Vector2(1, 1), uv[33]);
        Assert.Equal(new Vector2(0, 0.5f), uv[16]);
        Assert.Equal(Vector2.Zero, uv[34]);
        Assert.Equal(Vector2.Zero, uv[35]);
        Assert.Equal(36, mesh.Normals.Length);
    }

    [Fact]
    public void Two_hundred_segments_put_rings_a_hundredth_apart_and_the_end_cap_on_the_last()
    {
        var f = Built(8, 200);
        var mesh = f.Mesh;
        // n is 2 * 200 * 9 = 3600, which makes the cap centres 3600 and 3601. Each segment owns 18
        // vertices, so the last one starts at 398 * 9 = 3582.
        int s = 8, g = 200, n = 2 * g * (s + 1);
        Assert.Equal(n + 2, mesh.VertexCount);
        Assert.Equal(g * s * 6, mesh.GetIndexCount(0));
        var v = mesh.Vertices;
        var uv = mesh.Uv;
        for (int i = 0; i < g; i++)
        {
            int first = 2 * (s + 1) * i;
            Assert.Equal(-1f + 0.01f * i, v[first].Z, 4);
            Assert.Equal(v[first].Z + 0.01f, v[first + 1].Z, 4);
            Assert.Equal(i / (float)g, uv[first].X, 6);
        }
        int last = (2 * g - 2) * (s + 1);
        var end = mesh.GetTriangles(2);
        Assert.Equal(new[] { last + 1, last + 3, n + 1 }, end[..3]);
        foreach (int k in end) Assert.True(k == n + 1 || v[k].Z == 1f, $"end cap vertex {k} is not on the far ring");
        foreach (int k in mesh.GetTriangles(1)) Assert.True(k == n || v[k].Z == -1f, $"start cap vertex {k} is not on the near ring");
    }

    [Fact]
    public void A_build_installs_the_tube_and_one_cap_material_twice_and_turns_shadows_off()
    {
        var f = Built(6, 1);
        var mats = f.Renderer.SharedMaterials;
        Assert.Equal(3, mats.Length);
        Assert.Same(f.Tunnel.tunnelMatTransNonCurved, mats[0]);
        Assert.Same(f.Tunnel.tunnelCapTrans, mats[1]);
        Assert.Same(mats[1], mats[2]);
        Assert.False(f.Renderer.CastShadows);
        Assert.False(f.Renderer.ReceiveShadows);
    }

    /// <summary>
    /// The setter clamps 2 to 3 sides and raises the flag; the step swaps the mesh. Getting the
    /// same object back for 16 sides means built meshes are kept by shape, so a rebuild must not
    /// alter one in place.
    /// </summary>
    [Fact]
    public void A_new_shape_is_built_on_the_frame_after_the_request_and_a_shape_built_before_draws_its_mesh_again()
    {
        var f = Built(16, 1);
        var sixteen = f.Mesh;
        f.Tunnel.sides = 2;
        Assert.Equal(3, f.Tunnel._sides);
        Assert.True(f.Tunnel.needTunnelGeoRefresh);
        Assert.Same(sixteen, f.Mesh);
        f.Host.Step();
        Assert.False(f.Tunnel.needTunnelGeoRefresh);
        Assert.Equal(2 * 4 + 2, f.Mesh.VertexCount);
        // The tube built before is left as it was, and comes back for its shape.
        Assert.Equal(36, sixteen.VertexCount);
        f.Tunnel.sides = 16;
        f.Host.Step();
        Assert.Same(sixteen, f.Mesh);
        f.Tunnel.segments = 0;
        Assert.Equal(1, f.Tunnel._segments);
    }

    /// <summary>
    /// MetalStructure writes 4 sides, which would build 2 * 5 + 2 = 12 vertices. The mesh stays at
    /// 36, so during play _sides can differ from what is drawn.
    /// </summary>
    [Fact]
    public void A_preset_change_while_playing_keeps_the_built_side_count()
    {
        using var f = new TunnelFixture();
        Assert.Equal(36, f.Mesh.VertexCount);
        f.Tunnel.preset = VORTUBE_PRESET.MetalStructure;
        f.Host.Step(3);
        Assert.Equal(4, f.Tunnel._sides);
        Assert.Equal(36, f.Mesh.VertexCount);
    }

    [Fact]
    public void Without_a_renderer_the_build_logs_an_error_and_removes_the_tunnel()
    {
        TunnelFixture made;
        using (LoggedErrors.Expect(1)) made = new TunnelFixture(withRenderer: false);
        using var f = made;
        Assert.Null(Vortube2.instance);
        f.Host.Step();
        Assert.True(f.Tunnel.IsDestroyed);
        Assert.Null(f.Object.GetComponent<Vortube2>());
    }

    [Fact]
    public void Create_tunnel_makes_a_ready_tube_ten_wide_and_nineteen_hundred_long()
    {
        using var host = new HeadlessHost(new MemoryStore());
        var o = Vortube2.CreateTunnel(new Vector3(1, 2, 3));
        host.Step();
        Assert.Equal("Tunnel", o.Name);
        // The mesh has radius 1 and runs from z -1 to 1, so this scale gives a length of 2 * 950 =
        // 1900.
        Assert.Equal(new Vector3(10, 10, 950), o.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Same(o.GetComponent<Vortube2>(), Vortube2.instance);
        Assert.Equal(36, o.Required<MeshRenderer>().Mesh.Wired().VertexCount);
    }

    /// <summary>
    /// Ring positions come from sines and cosines, so they are compared by distance and not bit for
    /// bit.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
