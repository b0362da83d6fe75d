/*
 * Checks what raycasts report: the nearest collider, its distance, point and normal, and how
 * reach, an ignored collider and triggers change the answer. Scenes are built from a tilted Track
 * with a ball, or from unit boxes made by Box, and the Hit helper reduces a ray to the name of the
 * object it met. The tests also pin down when changes become visible to rays: activation is
 * checked straight away, while destroyed objects and moved parents are first given frames to take
 * effect.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void Ground_ray_from_the_balls_centre_hits_the_piece_below()
    {
        using var host = new HeadlessHost();
        var track = Track.Build(3, 45f);
        var ball = track.BallOnTop(3f);
        host.RunSeconds(1);
        var sphere = ball.GetComponent<SphereCollider>();
        // Run once with the ball's sphere ignored and once without. Both must find the piece, so a
        // ray that starts inside a collider does not report that collider.
        foreach (var ignore in new Collider?[] { sphere, null })
        {
            Assert.True(Rollway.Engine.Physics.Raycast(ball.Position, -Vector3.UnitY, 2f, out var hit, ignore));
            Assert.NotSame(sphere, hit.Collider);
            Assert.Contains(hit.SceneObject, track.Pieces);
            // Straight down onto a 45-degree face: the face is r·√2 below the centre (less the ball's slight sinking).
            Assert.InRange(hit.Distance, Track.BallRadius * MathF.Sqrt(2f) - 0.015f, Track.BallRadius * MathF.Sqrt(2f));
            Assert.Equal(track.Up, hit.Normal, new Vec3Tolerance(1e-4f));
            Assert.Equal(ball.Position - Vector3.UnitY * hit.Distance, hit.Point, new Vec3Tolerance(1e-4f));
        }
    }

    [Fact]
    public void Ray_honours_length_ignore_and_triggers()
    {
        using var host = new HeadlessHost();
        var near = Box("Near", new Vector3(0, 0, 5));
        var far = Box("Far", new Vector3(0, 0, 10));
        var zone = Box("Zone", new Vector3(0, 0, 2));
        zone.Required<BoxCollider>().IsTrigger = true;

        // The direction has length 3, yet the distance is 4.5, the near face of a unit box at 5:
        // direction length does not scale the result. The zone at 2 is nearer but is a trigger,
        // and those are skipped unless asked for.
        Assert.True(Rollway.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 20f, out var hit));
        Assert.Equal("Near", hit.SceneObject?.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // A reach of 4 ends half a unit short of the face at 4.5.
        Assert.False(Rollway.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, out _));
        Assert.True(Rollway.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit, near.GetComponent<BoxCollider>()));
        Assert.Equal("Far", hit.SceneObject?.Name);
        Assert.True(Rollway.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.SceneObject?.Name);

        // Switching off and on shows in the next ray without a frame, whereas the destroy below is
        // followed by one.
        near.SetActive(false);
        Assert.Equal("Far", Hit(Vector3.Zero, Vector3.UnitZ));
        near.SetActive(true);
        Assert.Equal("Near", Hit(Vector3.Zero, Vector3.UnitZ));
        SceneObject.Destroy(near);
        host.Step();
        Assert.Equal("Far", Hit(Vector3.Zero, Vector3.UnitZ));
        Assert.Null(Hit(Vector3.Zero, -Vector3.UnitZ));
        // A zero direction gives no hit, and no exception either.
        Assert.Null(Hit(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void Colliders_follow_their_parents()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.AddComponent<BoxCollider>(c => c.Center = new Vector3(0, 0, 1));
        root.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Mathf.Euler(0, 90, 0));
        host.Step(2);
        // The child sits 2 along the root's forward (+x once turned), and the box 1 further.
        Assert.Equal("Child", Hit(new Vector3(13, 5, 0), -Vector3.UnitY));
        // This is where the box would be had the parent's turn not reached it: 3 along z instead
        // of 3 along x.
        Assert.Null(Hit(new Vector3(10, 5, 3), -Vector3.UnitY));

        root.Transform.Position = new Vector3(0, 0, 50);
        host.Step(2);
        // Only the position was set, so the quarter turn still holds and the box lies at 0 + 3 on
        // x and 50 on z. The old place must be empty.
        Assert.Equal("Child", Hit(new Vector3(3, 5, 50), -Vector3.UnitY));
        Assert.Null(Hit(new Vector3(13, 5, 0), -Vector3.UnitY));
        var b = child.Required<BoxCollider>().Bounds;
        Assert.Equal(new Vector3(3, 0, 50), b.Center, new Vec3Tolerance(1e-4f));
        // A quarter turn maps the unit cube onto itself, so its axis-aligned bounds stay 1 on each
        // side.
        Assert.Equal(Vector3.One, b.Size, new Vec3Tolerance(1e-4f));
    }

    /// <summary>
    /// Reaches 100 units with triggers left out; null means that nothing was hit.
    /// </summary>
    static string? Hit(Vector3 from, Vector3 dir) =>
        Rollway.Engine.Physics.Raycast(from, dir, 100f, out var hit) ? hit.SceneObject?.Name : null;

    static SceneObject Box(string name, Vector3 at)
    {
        var box = new SceneObject(name);
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>();
        return box;
    }
}
