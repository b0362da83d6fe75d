using System.Numerics;
using Rollway.Engine;

namespace Rollway.World;

public partial class Vortube2
{
    const float Pi = 3.1415927f, QuarterPi = 0.7853982f;

    /// <summary>The mesh builder's lists, one set per engine: each build clears them and copies them into the mesh.</summary>
    sealed class Scratch
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> Tube = new(), Cap = new();
    }

    static readonly EngineLocal<Scratch> scratch = new(() => new Scratch());

    /// <summary>
    /// The tubes built so far in this engine, by shape (sides, segments, capped): a tunnel of a shape built before
    /// (the new scene's after a restart, a look's that came back) draws the same mesh, which nothing changes once it is
    /// built. The looks ask for few shapes (four numbers of sides, straight or curved).
    /// </summary>
    static readonly EngineLocal<Dictionary<(int Sides, int Segments, bool Capped), Mesh>> tubes = new(() => new());

    /// <summary>Gives the tunnel its tube for its shape now (see <see cref="BuildTube"/>), and its materials.</summary>
    public void UpdateTunnelGeo()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Error($"the tunnel on \"{Name}\" has no MeshRenderer to draw with; make tunnels with Vortube2.CreateTunnel");
            removed = true;
            Enabled = false;
            Destroy(this);
            return;
        }
        var built = tubes.Value;
        var shape = (_sides, _segments, _capped);
        if (!built.TryGetValue(shape, out var mesh)) built[shape] = mesh = BuildTube();
        renderer.Mesh = mesh;

        if (tunnelMats == null || tunnelMats.Length == 0) tunnelMats = new Material[3];
        tunnelMats[0] = tunnelMat;
        tunnelMats[1] = tunnelCapMat;
        tunnelMats[2] = tunnelCapMat;
        renderer.SharedMaterials = tunnelMats;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }

    /// <summary>
    /// A tube of this tunnel's shape: radius 1 around local z from -1 to 1, in <see cref="_segments"/> lengthwise
    /// segments of <see cref="_sides"/> sides. Vertices come in (near, far) pairs per column, S + 1 columns a segment
    /// (the last repeats the first to close the texture seam), then the start and end centres. Sub-mesh 0 is the wall,
    /// 1 and 2 the caps (empty unless capped).
    /// </summary>
    Mesh BuildTube()
    {
        int s = _sides, g = _segments;
        var mesh = new Mesh("Tunnel") { SubMeshCount = 3 };

        // The scratch lists are the engine's, not the tunnel's: the next tube built (another shape, another tunnel)
        // finds them grown already, where lists of its own grew anew each time (115 KB of the 40-ring tube's 175).
        var shared = scratch.Value;
        vertices ??= shared.Vertices;
        uv ??= shared.Uv;
        indicesTube ??= shared.Tube;
        vertices.Clear();
        uv.Clear();
        indicesTube.Clear();
        // Made at their final size before the first add: lists grown by doubling from empty made every smaller array
        // on the way (about as much again as the last one) at the launch's first build.
        int vertexCount = 2 * (s + 1) * g + 2;
        vertices.EnsureCapacity(vertexCount);
        uv.EnsureCapacity(vertexCount);
        indicesTube.EnsureCapacity(6 * s * g);

        float k = 1f / (2 * s);
        for (int i = 0; i < g; i++)
        {
            float z0 = 2f * i / g - 1f, z1 = 2f * (i + 1) / g - 1f;
            float u0 = (float)i / g, u1 = (float)(i + 1) / g;
            for (int j = 0; j <= s; j++)
            {
                float theta = j * Pi * 2f / s + QuarterPi;
                float c = MathF.Cos(theta), sn = MathF.Sin(theta);
                vertices.Add(new Vector3(c, sn, z0));
                vertices.Add(new Vector3(c, sn, z1));
                uv.Add(new Vector2(u0, 2 * j * k));
                uv.Add(new Vector2(u1, 2 * j * k));
            }
        }
        for (int i = 0; i < g; i++)
            for (int q = 0; q < s; q++)
            {
                int b = 2 * ((s + 1) * i + q);
                indicesTube.Add(b); indicesTube.Add(b + 1); indicesTube.Add(b + 2);
                indicesTube.Add(b + 2); indicesTube.Add(b + 1); indicesTube.Add(b + 3);
            }
        int n = vertices.Count;
        vertices.Add(new Vector3(0, 0, -1));
        vertices.Add(new Vector3(0, 0, 1));
        uv.Add(Vector2.Zero);
        uv.Add(Vector2.Zero);

        mesh.SetVertices(vertices);
        mesh.SetTriangles(indicesTube, 0);
        if (_capped)
        {
            indicesCap ??= shared.Cap;
            indicesCap.Clear();
            indicesCap.EnsureCapacity(3 * s);
            for (int q = 0; q < s; q++) { indicesCap.Add(2 * q); indicesCap.Add(2 * q + 2); indicesCap.Add(n); }
            mesh.SetTriangles(indicesCap, 1);
            indicesCap.Clear();
            int last = (2 * g - 2) * (s + 1);
            for (int q = 0; q < s; q++) { indicesCap.Add(last + 2 * q + 1); indicesCap.Add(last + 2 * q + 3); indicesCap.Add(n + 1); }
            mesh.SetTriangles(indicesCap, 2);
        }
        mesh.SetUVs(uv);
        mesh.RecalculateNormals();
        return mesh;
    }
}
