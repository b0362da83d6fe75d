using System.Numerics;

namespace Rollway.Engine;

/// <summary>Ready-made meshes for content: a cube, a sphere, a cylinder and a plane, centred on the origin. Each call makes a new mesh.</summary>
public static class Primitives
{
    static Mesh? sharedCube, sharedSphere;

    /// <summary>One cube of side 1 for everyone who only draws it; never change it.</summary>
    public static Mesh SharedCube => sharedCube ??= Cube();

    /// <summary>One sphere of diameter 1 for everyone who only draws it; never change it.</summary>
    public static Mesh SharedSphere => sharedSphere ??= Sphere();

    /// <summary>A cube with flat faces (24 vertices, each face mapped to the whole texture).</summary>
    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        // Outward normal and the face's up direction; its right is n x up.
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.ToMesh("Cube", normals: true);
    }

    static void Face(Builder b, Vector3 n, Vector3 up, float h)
    {
        var right = Vector3.Cross(n, up);
        var c = n * h;
        int i = b.Count;
        // Bottom-left, top-left, top-right, bottom-right as seen from outside: clockwise.
        b.Vertex(c + (-right - up) * h, new Vector2(0, 0), n);
        b.Vertex(c + (-right + up) * h, new Vector2(0, 1), n);
        b.Vertex(c + (right + up) * h, new Vector2(1, 1), n);
        b.Vertex(c + (right - up) * h, new Vector2(1, 0), n);
        b.Triangle(i, i + 1, i + 2);
        b.Triangle(i, i + 2, i + 3);
    }

    /// <summary>A smooth latitude-longitude sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // Every ring but the poles' two rows of quads makes two triangles a quad; the pole rows one.
        var b = new Builder((rings + 1) * (segments + 1), 6 * (rings - 1) * segments);
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, new Vector2((float)s / segments, 1f - (float)r / rings), n);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                if (r > 0) b.OutwardTriangle(a, a + 1, c);
                if (r < rings - 1) b.OutwardTriangle(a + 1, c + 1, c);
            }
        return b.ToMesh("Sphere", normals: true);
    }

    /// <summary>A cylinder along y with flat caps: sub-mesh 0 the side, sub-mesh 1 both caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(n * radius + new Vector3(0, -h, 0), new Vector2((float)s / segments, 0), n);
            b.Vertex(n * radius + new Vector3(0, h, 0), new Vector2((float)s / segments, 1), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s * 2;
            b.OutwardTriangle(i, i + 1, i + 3);
            b.OutwardTriangle(i, i + 3, i + 2);
        }
        int sideEnd = b.IndexCount;
        foreach (float y in stackalloc float[] { -h, h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Count;
            b.Vertex(new Vector3(0, y, 0), new Vector2(0.5f, 0.5f), n);
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                b.Vertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)), n);
            }
            for (int s = 0; s < segments; s++) b.OutwardTriangle(centre, centre + 1 + s, centre + 2 + s);
        }
        return b.ToMesh("Cylinder", normals: true, splitAt: sideEnd);
    }

    /// <summary>A flat square in the x-z plane facing up, <paramref name="size"/> on a side, cut into cells.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        cells = Math.Max(1, cells);
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Vertex(new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size), new Vector2(x / (float)cells, z / (float)cells), Vector3.UnitY);
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                // Seen from above (+y), x to the right and z up the view: a, a+row, a+row+1 turns clockwise.
                b.Triangle(a, a + row, a + row + 1);
                b.Triangle(a, a + row + 1, a + 1);
            }
        return b.ToMesh("Plane", normals: true);
    }

    /// <summary>Collects vertices and triangles; the orientation helper turns a triangle so that its front faces away from the centre.</summary>
    sealed class Builder
    {
        readonly List<Vector3> pos, nrm;
        readonly List<Vector2> uv;
        readonly List<int> idx;

        /// <summary>A builder for a mesh of about the given size: lists made that big at once grow no arrays on the way.</summary>
        public Builder(int vertices = 0, int indices = 0)
        {
            pos = new(vertices);
            nrm = new(vertices);
            uv = new(vertices);
            idx = new(indices);
        }

        public int Count => pos.Count;
        public int IndexCount => idx.Count;

        public void Vertex(Vector3 p, Vector2 t, Vector3 n) { pos.Add(p); uv.Add(t); nrm.Add(n); }

        public void Triangle(int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }

        public void OutwardTriangle(int a, int b, int c)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            var centroid = (pos[a] + pos[b] + pos[c]) / 3f;
            if (Vector3.Dot(face, centroid) < 0) Triangle(a, c, b);
            else Triangle(a, b, c);
        }

        public Mesh ToMesh(string name, bool normals, int splitAt = -1)
        {
            var m = new Mesh(name);
            m.SetVertices(pos);
            m.SetUVs(uv);
            if (normals) m.SetNormals(nrm);
            if (splitAt < 0) m.SetTriangles(idx, 0);
            else
            {
                m.SubMeshCount = 2;
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx);
                m.SetTriangles(span[..splitAt], 0);
                m.SetTriangles(span[splitAt..], 1);
            }
            return m;
        }
    }
}
