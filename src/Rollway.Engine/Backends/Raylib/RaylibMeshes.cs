/*
 * Get is the way in: it finds or creates the copy that hangs on a mesh's GpuHandle, and refills it
 * when the stored version differs from the mesh's. Refresh matches the sub-mesh slots to the mesh
 * and settles the normals, then Fill compacts each sub-mesh's vertices and either writes over its
 * buffers or builds new ones. The scratch arrays are shared by every mesh and overwritten by each
 * fill, so fills must not overlap. Sweep and Dispose free what Get has registered.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// GPU copies of the engine's meshes, one raylib mesh a sub-mesh holding only the vertices that sub-mesh uses
/// (raylib's indices are 16-bit: a sub-mesh that uses more than 65,535 vertices is drawn without indices).
/// A mesh that changes is updated in place while it fits, and re-made with room to grow when it does not.
/// </summary>
internal sealed unsafe class RaylibMeshes : IDisposable
{
    internal sealed class Sub
    {
        public Rl.Mesh Mesh;
        public bool Uploaded, Indexed;
        /// <summary>
        /// Counted in vertices and indices, not bytes. They are what the buffers can hold, which
        /// may exceed what is drawn now; IndexCapacity is 0 without indices.
        /// </summary>
        public int VertexCapacity, IndexCapacity;

        /// <summary>Nothing to draw (an empty sub-mesh).</summary>
        public bool Empty;
    }

    internal sealed class Gpu
    {
        /// <summary>
        /// Weak, so that the list of copies does not itself keep a dropped mesh alive; Sweep relies
        /// on this to notice that the mesh has gone.
        /// </summary>
        public required WeakReference<Mesh> Owner;
        /// <summary>
        /// -1 marks a copy never filled, which Refresh takes as a first upload.
        /// </summary>
        public int Version = -1;
        public Sub[] Subs = Array.Empty<Sub>();
    }

    readonly List<Gpu> all = new();
    /// <summary>
    /// Scratch for Fill: remap leads from a mesh vertex to its place in the sub-mesh (-1 when
    /// unused), source leads back from that place to the mesh vertex.
    /// </summary>
    int[] remap = new int[1024];
    int[] source = new int[1024];
    Vector3[] normals = new Vector3[1024];

    /// <summary>The GPU copy of a sub-mesh, uploaded or refreshed as needed; null when it has nothing to draw.</summary>
    public Sub? Get(Mesh mesh, int subMesh)
    {
        if (mesh.GpuHandle is not Gpu gpu)
        {
            gpu = new Gpu { Owner = new WeakReference<Mesh>(mesh) };
            mesh.GpuHandle = gpu;
            all.Add(gpu);
        }
        if (gpu.Version != mesh.Version) Refresh(mesh, gpu);
        // The unsigned comparison turns a negative sub-mesh number into a huge one, so one test
        // rejects both ends.
        if ((uint)subMesh >= (uint)gpu.Subs.Length) return null;
        var sub = gpu.Subs[subMesh];
        return sub.Empty ? null : sub;
    }

    void Refresh(Mesh mesh, Gpu gpu)
    {
        bool again = gpu.Version >= 0;
        // Stored before the fill, so a sub-mesh with a bad index is warned about once for each
        // version of the mesh rather than at every Get.
        gpu.Version = mesh.Version;
        if (gpu.Subs.Length != mesh.SubMeshCount)
        {
            var subs = new Sub[mesh.SubMeshCount];
            // Slots that remain keep their buffers for reuse; those past the new count are
            // unloaded before the old array is dropped.
            for (int i = 0; i < subs.Length; i++) subs[i] = i < gpu.Subs.Length ? gpu.Subs[i] : new Sub();
            for (int i = subs.Length; i < gpu.Subs.Length; i++) Unload(gpu.Subs[i]);
            gpu.Subs = subs;
        }
        var pos = mesh.PositionSpan;
        var nrm = mesh.NormalSpan;
        if (nrm.Length == 0 && pos.Length > 0)
        {
            // No normals given: smooth ones, so that lit shaders still have something to work with.
            if (normals.Length < pos.Length) normals = new Vector3[Math.Max(pos.Length, normals.Length * 2)];
            Mesh.ComputeNormals(pos, mesh, normals.AsSpan(0, pos.Length));
            nrm = normals.AsSpan(0, pos.Length);
        }
        for (int s = 0; s < gpu.Subs.Length; s++) Fill(mesh, gpu.Subs[s], mesh.GetIndexSpan(s), pos, nrm, again);
    }

    void Fill(Mesh mesh, Sub sub, ReadOnlySpan<int> idx, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, bool dynamic)
    {
        if (idx.Length == 0 || pos.Length == 0) { sub.Empty = true; return; }
        if (remap.Length < pos.Length) remap = new int[Math.Max(pos.Length, remap.Length * 2)];
        if (source.Length < idx.Length) source = new int[Math.Max(idx.Length, source.Length * 2)];
        var map = remap.AsSpan(0, pos.Length);
        map.Fill(-1);
        int unique = 0;
        for (int i = 0; i < idx.Length; i++)
        {
            int v = idx[i];
            if ((uint)v >= (uint)pos.Length)
            {
                Log.Warning($"mesh {mesh.Name}: index {v} is outside its {pos.Length} vertices; the sub-mesh is not drawn");
                // Buffers from an earlier version stay uploaded but hidden, ready for reuse when a
                // later version is valid.
                sub.Empty = true;
                return;
            }
            // Places are given in order of first use: indices 7, 9, 7 make source 7, 9 and are
            // later written as 0, 1, 0.
            if (map[v] < 0) { map[v] = unique; source[unique++] = v; }
        }
        bool indexed = unique <= ushort.MaxValue;
        int vertexCount = indexed ? unique : idx.Length;
        // Without indices each corner becomes a vertex of its own, so the compacted list is
        // replaced by the index list itself.
        if (!indexed) for (int i = 0; i < idx.Length; i++) source[i] = idx[i];

        if (!sub.Uploaded || sub.Indexed != indexed || vertexCount > sub.VertexCapacity || (indexed && idx.Length > sub.IndexCapacity))
        {
            // Unload leaves the capacities in place, and the doubling below reads them: a sub-mesh
            // first uploaded with 100 vertices that changes to 120 gets room for 200.
            Unload(sub);
            // A mesh that changes after its first upload gets room to grow, so that a strip rebuilt every frame is updated in place.
            int vcap = dynamic ? Math.Max(vertexCount, sub.VertexCapacity * 2) : vertexCount;
            int icap = indexed ? (dynamic ? Math.Max(idx.Length, sub.IndexCapacity * 2) : idx.Length) : 0;
            // Growth stops at what 16-bit indices can address; vertexCount is already within that
            // limit here.
            if (indexed) vcap = Math.Min(vcap, ushort.MaxValue);
            var m = new Rl.Mesh(vcap, indexed ? icap / 3 : vcap / 3);
            m.AllocVertices(); m.AllocTexCoords(); m.AllocNormals(); m.AllocColors();
            if (indexed) m.AllocIndices();
            // The whole capacity is uploaded but only the used part is written below, so the spare
            // room is zeroed first.
            new Span<byte>(m.Vertices, vcap * 12).Clear();
            new Span<byte>(m.TexCoords, vcap * 8).Clear();
            new Span<byte>(m.Normals, vcap * 12).Clear();
            new Span<byte>(m.Colors, vcap * 4).Clear();
            if (indexed) new Span<byte>(m.Indices, icap * 2).Clear();
            WriteVertices(ref m, mesh, source.AsSpan(0, vertexCount), pos, nrm);
            if (indexed) WriteIndices(ref m, idx, map);
            Rl.Raylib.UploadMesh(ref m, dynamic);
            // Stored after the upload, because Rl.Mesh is a struct and UploadMesh writes the GPU
            // ids into this local copy.
            sub.Mesh = m;
            sub.Uploaded = true;
            sub.Indexed = indexed;
            sub.VertexCapacity = vcap;
            sub.IndexCapacity = icap;
        }
        else
        {
            var m = sub.Mesh;
            WriteVertices(ref m, mesh, source.AsSpan(0, vertexCount), pos, nrm);
            // The second argument is raylib's buffer slot: 0 positions, 1 texture coordinates, 2
            // normals, 3 colours and 6 indices. Only the part in use is sent.
            Rl.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vertexCount * 12, 0);
            Rl.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vertexCount * 8, 0);
            Rl.Raylib.UpdateMeshBuffer(m, 2, m.Normals, vertexCount * 12, 0);
            Rl.Raylib.UpdateMeshBuffer(m, 3, m.Colors, vertexCount * 4, 0);
            if (indexed)
            {
                WriteIndices(ref m, idx, map);
                Rl.Raylib.UpdateMeshBuffer(m, 6, m.Indices, idx.Length * 2, 0);
            }
            sub.Mesh = m;
        }
        // What DrawMesh draws: the triangle count with indices, else the vertex count.
        sub.Mesh.VertexCount = vertexCount;
        sub.Mesh.TriangleCount = idx.Length / 3;
        sub.Empty = false;
    }

    /// <summary>
    /// Copies the vertices named by from into the mesh's CPU arrays, in that order. Missing texture
    /// coordinates become zero and missing colours opaque white, since the buffers may still hold
    /// an earlier version's values.
    /// </summary>
    static void WriteVertices(ref Rl.Mesh m, Mesh mesh, ReadOnlySpan<int> from, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm)
    {
        var uv = mesh.UvSpan;
        var col = mesh.ColorSpan;
        var vp = (Vector3*)m.Vertices;
        var np = (Vector3*)m.Normals;
        var tp = (Vector2*)m.TexCoords;
        var cp = m.Colors;
        for (int i = 0; i < from.Length; i++)
        {
            int v = from[i];
            vp[i] = pos[v];
            np[i] = nrm[v];
            tp[i] = uv.Length > 0 ? uv[v] : default;
            if (col.Length > 0)
            {
                var c = col[v];
                cp[i * 4] = Byte(c.R); cp[i * 4 + 1] = Byte(c.G); cp[i * 4 + 2] = Byte(c.B); cp[i * 4 + 3] = Byte(c.A);
            }
            else { cp[i * 4] = 255; cp[i * 4 + 1] = 255; cp[i * 4 + 2] = 255; cp[i * 4 + 3] = 255; }
        }
    }

    static void WriteIndices(ref Rl.Mesh m, ReadOnlySpan<int> idx, ReadOnlySpan<int> map)
    {
        var ip = m.Indices;
        // The cast loses nothing: this runs only when at most 65,535 vertices are used, so the
        // highest place is 65,534.
        for (int i = 0; i < idx.Length; i++) ip[i] = (ushort)map[idx[i]];
    }

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 gives 128, 1.5 gives 255 and -1 gives 0.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Unload(Sub sub)
    {
        // Makes a second call harmless, and lets slots that never had anything to draw pass
        // through.
        if (!sub.Uploaded) return;
        Rl.Raylib.UnloadMesh(sub.Mesh);
        sub.Mesh = default;
        sub.Uploaded = false;
    }

    /// <summary>Frees the GPU copies of meshes that nobody holds any more.</summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt shifts only entries already looked at.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Owner.TryGetTarget(out _)) continue;
            foreach (var s in all[i].Subs) Unload(s);
            all.RemoveAt(i);
        }
    }

    public int Count => all.Count;

    public void Dispose()
    {
        foreach (var g in all)
        {
            foreach (var s in g.Subs) Unload(s);
            // The handle is cleared only if it still points at this copy; a later Get on the mesh
            // then starts afresh instead of using freed buffers.
            if (g.Owner.TryGetTarget(out var m) && m.GpuHandle == g) m.GpuHandle = null;
        }
        all.Clear();
    }
}
