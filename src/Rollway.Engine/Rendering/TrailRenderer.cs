using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A ribbon behind a moving object: it leaves a point wherever the object has moved <see cref="MinVertexDistance"/>,
/// keeps each point for <see cref="Time"/> seconds of game time, and draws the points as a strip that faces the
/// camera, narrowing from <see cref="StartWidth"/> to <see cref="EndWidth"/> and fading from <see cref="StartColor"/>
/// to <see cref="EndColor"/>. It follows where its object is drawn, so an interpolated object's trail is as smooth as the object.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    internal struct Point { public Vector3 Position; public float Born; }

    /// <summary>Shader of the default trail material.</summary>
    public const string DefaultShaderName = "Effects/Trail";

    Point[] points = new Point[64];
    int head, count; // ring buffer: oldest at head, newest at head + count - 1
    readonly List<Vector3> vertices = new(128);
    readonly List<Vector2> uvs = new(128);
    readonly List<Color> colors = new(128);
    readonly List<int> indices = new(384);
    static Material? defaultMaterial;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.5f;
    public float EndWidth { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are left; the ones there fade out as usual.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>What the strip is drawn with; by default a shared transparent material of <see cref="DefaultShaderName"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>The strip, rebuilt each drawn frame in world space.</summary>
    public Mesh Mesh { get; } = new("Trail");

    /// <summary>Points alive now (the object's own position, drawn as the head, not counted).</summary>
    public int PointCount => count;

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        head = count = 0;
        Mesh.Clear();
    }

    internal Material? MaterialOrDefault()
    {
        if (Material != null) return Material;
        if (defaultMaterial == null)
        {
            var shader = Shader.Find(DefaultShaderName);
            if (shader != null) defaultMaterial = new Material(shader) { Name = "Default Trail" };
        }
        return defaultMaterial;
    }

    protected internal override void OnEnable() => RenderRegistry.Current?.Trails.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Current?.Trails.Remove(this);
        Clear();
    }

    /// <summary>Drops points older than <see cref="Time"/> and leaves a new one where the object is, if it moved far enough.</summary>
    internal void Sample(float now)
    {
        while (count > 0 && now - points[head].Born > Time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var p = Transform.DrawnPosition;
        if (count > 0 && Vector3.DistanceSquared(points[(head + count - 1) % points.Length].Position, p) < MinVertexDistance * MinVertexDistance) return;
        if (count == points.Length) Grow();
        points[(head + count) % points.Length] = new Point { Position = p, Born = now };
        count++;
    }

    void Grow()
    {
        var bigger = new Point[points.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = points[(head + i) % points.Length];
        points = bigger;
        head = 0;
    }

    /// <summary>Rebuilds <see cref="Mesh"/> as a strip facing <paramref name="eye"/>; false when there is nothing to draw.</summary>
    internal bool BuildMesh(Vector3 eye, float now)
    {
        vertices.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        int n = count + (Emitting ? 1 : 0);
        if (n < 2) { Mesh.Clear(); return false; }
        var head0 = Transform.DrawnPosition;
        for (int i = 0; i < n; i++)
        {
            // Newest first: index 0 is the object itself while emitting.
            var pos = At(i, head0, now, out float age);
            var prev = At(Math.Max(i - 1, 0), head0, now, out _);
            var next = At(Math.Min(i + 1, n - 1), head0, now, out _);
            var along = prev - next;
            if (along.LengthSquared() < 1e-12f) along = Vector3.UnitZ;
            var side = Vector3.Cross(along, eye - pos);
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            float t = Time > 0 ? Math.Clamp(age / Time, 0f, 1f) : 1f;
            float half = Mathf.LerpUnclamped(StartWidth, EndWidth, t) * 0.5f;
            var c = Color.Lerp(StartColor, EndColor, t);
            vertices.Add(pos - side * half);
            vertices.Add(pos + side * half);
            uvs.Add(new Vector2(t, 0));
            uvs.Add(new Vector2(t, 1));
            colors.Add(c);
            colors.Add(c);
            if (i > 0)
            {
                int b = (i - 1) * 2;
                indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
                indices.Add(b + 2); indices.Add(b + 1); indices.Add(b + 3);
            }
        }
        Mesh.SubMeshCount = 1;
        Mesh.SetVertices(vertices);
        Mesh.SetUVs(uvs);
        Mesh.SetColors(colors);
        Mesh.SetTriangles(indices, 0);
        return true;
    }

    Vector3 At(int i, Vector3 head0, float now, out float age)
    {
        if (Emitting)
        {
            if (i == 0) { age = 0; return head0; }
            i--;
        }
        var p = points[(head + count - 1 - i) % points.Length];
        age = now - p.Born;
        return p.Position;
    }
}
