using System.Numerics;
using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// Triangles in memory: positions, optional texture coordinates, normals and colours, and one index list per sub-mesh.
/// Front faces wind clockwise seen from the front (the left-handed convention of the scene); the renderer uploads the
/// mesh when first drawn and again whenever <see cref="Version"/> has grown.
/// </summary>
/// <remarks>
/// The mesh keeps its own storage: the array properties copy in and out, and the span and list setters reuse the
/// storage once it is large enough, so that a mesh rebuilt every frame allocates nothing.
/// </remarks>
public sealed class Mesh
{
    Vector3[] positions = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Vector3[] normals = Array.Empty<Vector3>();
    Color[] colors = Array.Empty<Color>();
    int vertexCount, uvCount, normalCount, colorCount;
    readonly List<int[]> subIndices = new() { Array.Empty<int>() };
    readonly List<int> subCounts = new() { 0 };

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows with every change, so that the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>Box around the vertices in the mesh's own space, as of the last <see cref="RecalculateBounds"/> (the vertex setters call it).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Renderer-owned GPU copy; null until drawn.</summary>
    internal object? GpuHandle { get; set; }

    public int VertexCount => vertexCount;

    public int SubMeshCount
    {
        get => subIndices.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            while (subIndices.Count > value) { subIndices.RemoveAt(subIndices.Count - 1); subCounts.RemoveAt(subCounts.Count - 1); }
            while (subIndices.Count < value) { subIndices.Add(Array.Empty<int>()); subCounts.Add(0); }
            Version++;
        }
    }

    /// <summary>A copy of the positions; setting copies them in and recomputes the bounds.</summary>
    public Vector3[] Vertices
    {
        get => positions.AsSpan(0, vertexCount).ToArray();
        set => SetVertices(value);
    }

    /// <summary>A copy of the texture coordinates (empty when the mesh has none); a set array must match the vertex count.</summary>
    public Vector2[] Uv
    {
        get => uvs.AsSpan(0, uvCount).ToArray();
        set => SetUVs(value);
    }

    public Vector3[] Normals
    {
        get => normals.AsSpan(0, normalCount).ToArray();
        set => SetNormals(value);
    }

    /// <summary>Per-vertex colours, multiplied into the material colour; absent means white.</summary>
    public Color[] Colors
    {
        get => colors.AsSpan(0, colorCount).ToArray();
        set => SetColors(value);
    }

    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        Copy(values, ref positions);
        vertexCount = values.Length;
        Version++;
        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> values) => SetVertices(CollectionsMarshal.AsSpan(values));

    public void SetUVs(ReadOnlySpan<Vector2> values) => SetChannel(values, ref uvs, ref uvCount, "texture coordinates");
    public void SetUVs(List<Vector2> values) => SetUVs(CollectionsMarshal.AsSpan(values));
    public void SetNormals(ReadOnlySpan<Vector3> values) => SetChannel(values, ref normals, ref normalCount, "normals");
    public void SetNormals(List<Vector3> values) => SetNormals(CollectionsMarshal.AsSpan(values));
    public void SetColors(ReadOnlySpan<Color> values) => SetChannel(values, ref colors, ref colorCount, "colours");
    public void SetColors(List<Color> values) => SetColors(CollectionsMarshal.AsSpan(values));

    void SetChannel<T>(ReadOnlySpan<T> values, ref T[] store, ref int count, string what)
    {
        if (values.Length != 0 && values.Length != vertexCount)
            throw new ArgumentException($"{values.Length} {what} for {vertexCount} vertices: set the vertices first, and give one per vertex");
        Copy(values, ref store);
        count = values.Length;
        Version++;
    }

    /// <summary>Sets the index list of a sub-mesh: three indices a triangle, each below the vertex count.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh)
    {
        if (subMesh < 0 || subMesh >= subIndices.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"sub-mesh {subMesh} of a mesh with {subIndices.Count}");
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertexCount)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {vertexCount} vertices");
        var store = subIndices[subMesh];
        Copy(indices, ref store);
        subIndices[subMesh] = store;
        subCounts[subMesh] = indices.Length;
        Version++;
    }

    public void SetTriangles(int[] indices, int subMesh) => SetTriangles((ReadOnlySpan<int>)indices, subMesh);
    public void SetTriangles(List<int> indices, int subMesh) => SetTriangles(CollectionsMarshal.AsSpan(indices), subMesh);

    /// <summary>Index list of sub-mesh 0, for a mesh of one sub-mesh.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set => SetTriangles(value, 0);
    }

    public int[] GetTriangles(int subMesh) => GetIndexSpan(subMesh).ToArray();

    /// <summary>How many indices a sub-mesh has (three per triangle).</summary>
    public int GetIndexCount(int subMesh) => subCounts[subMesh];

    /// <summary>Empties the mesh: no vertices, one empty sub-mesh.</summary>
    public void Clear()
    {
        vertexCount = uvCount = normalCount = colorCount = 0;
        while (subIndices.Count > 1) { subIndices.RemoveAt(subIndices.Count - 1); subCounts.RemoveAt(subCounts.Count - 1); }
        subCounts[0] = 0;
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// Smooth normals from the triangles of every sub-mesh: each vertex gets the normalised sum of the
    /// area-weighted face normals of the triangles that use it (vertices shared by index are smoothed,
    /// vertices that are only at the same place are not).
    /// </summary>
    public void RecalculateNormals()
    {
        if (normals.Length < vertexCount) normals = new Vector3[vertexCount];
        var n = normals.AsSpan(0, vertexCount);
        ComputeNormals(positions.AsSpan(0, vertexCount), this, n);
        normalCount = vertexCount;
        Version++;
    }

    /// <summary>Writes smooth normals for <paramref name="mesh"/>'s triangles into <paramref name="result"/> (one per position).</summary>
    internal static void ComputeNormals(ReadOnlySpan<Vector3> pos, Mesh mesh, Span<Vector3> result)
    {
        result.Clear();
        for (int s = 0; s < mesh.subIndices.Count; s++)
        {
            var idx = mesh.GetIndexSpan(s);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                if ((uint)a >= (uint)pos.Length || (uint)b >= (uint)pos.Length || (uint)c >= (uint)pos.Length) continue;
                // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
                var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                result[a] += face; result[b] += face; result[c] += face;
            }
        }
        for (int i = 0; i < result.Length; i++)
        {
            float len = result[i].Length();
            result[i] = len > 1e-20f ? result[i] / len : Vector3.UnitY;
        }
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0) { Bounds = default; return; }
        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Call after changing the mesh in a way its setters did not see.</summary>
    public void MarkChanged() => Version++;

    // ---- what the renderer reads ------------------------------------------------------------------

    internal ReadOnlySpan<Vector3> PositionSpan => positions.AsSpan(0, vertexCount);

    /// <summary>Texture coordinates when there is one per vertex, else empty.</summary>
    internal ReadOnlySpan<Vector2> UvSpan => uvCount == vertexCount ? uvs.AsSpan(0, uvCount) : default;
    internal ReadOnlySpan<Vector3> NormalSpan => normalCount == vertexCount ? normals.AsSpan(0, normalCount) : default;
    internal ReadOnlySpan<Color> ColorSpan => colorCount == vertexCount ? colors.AsSpan(0, colorCount) : default;
    internal ReadOnlySpan<int> GetIndexSpan(int subMesh) => subIndices[subMesh].AsSpan(0, subCounts[subMesh]);

    static void Copy<T>(ReadOnlySpan<T> from, ref T[] store)
    {
        if (store.Length < from.Length) store = new T[Math.Max(from.Length, store.Length * 2)];
        from.CopyTo(store);
    }

    public override string ToString() => $"{Name} ({vertexCount} vertices, {subIndices.Count} sub-meshes)";
}
