using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Lays several meshes, each placed by a matrix of its own, into one mesh of a few sub-meshes, so that parts that
/// never move apart are drawn with one call a material instead of one call a part.
/// </summary>
/// <remarks>
/// Positions go through the part's matrix and normals through its inverse transpose (normalised), so a part scaled
/// unevenly is lit as the part drawn on its own; a mirroring matrix turns its triangles round so that they keep
/// facing out. Either every part has normals (or texture coordinates) or none has; vertex colours are not carried.
/// </remarks>
public sealed class MeshCombiner
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<List<int>> subMeshes = new();
    readonly int expectedIndices;
    bool? withNormals, withUvs;

    /// <summary>A combiner whose lists are made at about the sizes given (vertices in all, indices a sub-mesh), so that they grow no arrays on the way.</summary>
    public MeshCombiner(int vertices = 0, int indices = 0)
    {
        positions.Capacity = normals.Capacity = uvs.Capacity = vertices;
        expectedIndices = indices;
    }

    /// <summary>Adds every sub-mesh of <paramref name="mesh"/>, placed by <paramref name="placement"/>, to sub-mesh <paramref name="subMesh"/> of the result.</summary>
    public void Add(Mesh mesh, in Matrix4x4 placement, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (!Matrix4x4.Invert(placement, out var inverse))
            throw new ArgumentException("a part's placement must be invertible (no zero scale)", nameof(placement));
        if (!mesh.ColorSpan.IsEmpty) throw new ArgumentException($"{mesh.Name} has vertex colours, which a combined mesh does not carry", nameof(mesh));
        var partNormals = mesh.NormalSpan;
        var partUvs = mesh.UvSpan;
        Agree(ref withNormals, partNormals.Length > 0, "normals");
        Agree(ref withUvs, partUvs.Length > 0, "texture coordinates");

        int first = positions.Count;
        var points = mesh.PositionSpan;
        for (int i = 0; i < points.Length; i++) positions.Add(Vector3.Transform(points[i], placement));
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < partNormals.Length; i++) normals.Add(Vector3.Normalize(Vector3.TransformNormal(partNormals[i], normalMatrix)));
        for (int i = 0; i < partUvs.Length; i++) uvs.Add(partUvs[i]);

        while (subMeshes.Count <= subMesh) subMeshes.Add(new List<int>(expectedIndices));
        var into = subMeshes[subMesh];
        bool mirrored = placement.GetDeterminant() < 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndexSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                into.Add(first + tris[t]);
                into.Add(first + (mirrored ? tris[t + 2] : tris[t + 1]));
                into.Add(first + (mirrored ? tris[t + 1] : tris[t + 2]));
            }
        }
    }

    static void Agree(ref bool? all, bool has, string what)
    {
        if (all is bool before && before != has)
            throw new ArgumentException($"some parts have {what} and some do not: give them all or none");
        all = has;
    }

    /// <summary>The parts so far as one mesh, with as many sub-meshes as the highest one used (an unused one is empty).</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        if (withNormals == true) mesh.SetNormals(normals);
        if (withUvs == true) mesh.SetUVs(uvs);
        mesh.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s], s);
        return mesh;
    }
}
