/*
 * Drives a TrailRenderer by hand with chosen positions and times, so the results do not hang on a
 * real clock. Make starts a headless host with one object carrying the trail; the tests then move
 * the object, call Sample with a time, and look at the point count or at the mesh from BuildMesh.
 * Each test disposes the host that Make returns.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// The host goes back to the caller because the trail lives in it and the caller has to dispose
    /// it when done.
    /// </summary>
    static (HeadlessHost host, TrailRenderer trail) Make()
    {
        var host = new HeadlessHost();
        var trail = new SceneObject("ball").AddComponent<TrailRenderer>(t => { t.Time = 0.5f; t.StartWidth = 1f; t.EndWidth = 0f; t.MinVertexDistance = 0.1f; });
        host.Step();
        return (host, trail);
    }

    [Fact]
    public void Points_are_left_where_the_object_moved_and_expire_after_their_time()
    {
        var (host, trail) = Make();
        using var _ = host;
        // Puts the age limit between the 0.1 steps: at 0.9 the cut falls at 0.45, so float
        // rounding does not decide whether a point lives.
        trail.Time = 0.45f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            trail.Sample(i * 0.1f);
        }
        Assert.Equal(5, trail.PointCount);          // born at 0.5 .. 0.9 are alive at 0.9
        trail.Sample(0.9f);                          // no movement: no new point
        Assert.Equal(5, trail.PointCount);
        trail.Transform.Position = new Vector3(0, 0, 9.05f);
        trail.Sample(0.97f);                         // the one born at 0.5 expires; the move is below the minimum distance
        Assert.Equal(4, trail.PointCount);
        trail.Sample(2f);
        Assert.Equal(1, trail.PointCount);           // all expired, and one left where the object is
    }

    [Fact]
    public void Not_emitting_lets_the_points_fade_without_new_ones()
    {
        var (host, trail) = Make();
        using var _ = host;
        trail.Sample(0f);
        trail.Transform.Position = Vector3.UnitZ;
        trail.Sample(0.1f);
        trail.Emitting = false;
        trail.Transform.Position = Vector3.UnitZ * 2;
        trail.Sample(0.2f);
        Assert.Equal(2, trail.PointCount);
        // At 0.7 the cut is 0.2, past both births at 0 and 0.1. With emitting off no point is left
        // in their place, so the count reaches 0 and not 1.
        trail.Sample(0.7f);
        Assert.Equal(0, trail.PointCount);
        trail.Clear();
        // With no points there is no strip to build, and false tells the caller so.
        Assert.False(trail.BuildMesh(new Vector3(0, 5, 0), 0.7f));
    }

    [Fact]
    public void The_strip_faces_the_eye_and_narrows_with_age()
    {
        var (host, trail) = Make();
        using var _ = host;
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            trail.Sample(i * 0.1f);
        }
        // Moves the object without sampling, so the mesh must take the head from the current
        // position, not from the last point at z = 2.
        trail.Transform.Position = new Vector3(0, 0, 2.05f);
        Assert.True(trail.BuildMesh(new Vector3(0, 10, 0), 0.25f));
        var v = trail.Mesh.Vertices;
        Assert.Equal(2 * 4, v.Length);                 // the head plus three points
        // Four pairs of vertices enclose three quads, each of two triangles.
        Assert.Equal(3 * 6, trail.Mesh.GetTriangles(0).Length);
        // Seen from above, the strip spreads sideways (x), as wide as StartWidth at the head.
        Assert.Equal(1f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(0f, v[0].Y, 4);
        // Pairs run from the head to the oldest point: v[2] and v[3] belong to the point of age
        // 0.05, v[6] and v[7] to the one of age 0.25.
        Assert.True(Vector3.Distance(v[6], v[7]) < Vector3.Distance(v[2], v[3]));
        var c = trail.Mesh.Colors;
        Assert.True(c[6].A < c[0].A);
    }
}
