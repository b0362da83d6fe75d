/*
 * Pins down the transform's conventions: axis directions, Euler order, parent and child poses,
 * child lists and name lookup, plus exact tag comparison. Most tests set a pose or a parent and
 * read the derived values straight back, with no frame in between; only destroying an object needs
 * a host step before its effect is checked. The host is created with each test instance, before
 * the scene objects, and is disposed after the test. Poses are compared within a tolerance because
 * they pass through float rotations.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by the distance between the two points, so one tolerance covers the three
    /// components together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // Euler (x, y, z) in degrees, then where +z (forward) and +y (up) end up.
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0)]     // yaw right: forward turns to +x
    [InlineData(90, 0, 0, 0, -1, 0, 0, 0, 1)]    // pitch down: forward points down
    [InlineData(0, 0, 90, 0, 0, 1, -1, 0, 0)]    // roll: up turns to -x
    [InlineData(45, 0, 0, 0, -0.7071068f, 0.7071068f, 0, 0.7071068f, 0.7071068f)]
    [InlineData(30, 90, 0, 0.8660254f, -0.5f, 0, 0.5f, 0.8660254f, 0)] // Z, then X, then Y
    public void Euler_angles_rotate_the_axes_as_documented(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        // Traced for (30, 90, 0): the pitch turns forward from (0, 0, 1) to (0, -0.5, 0.866), then
        // the yaw carries its z part over to x, giving (0.866, -0.5, 0). Yaw before pitch would
        // give another vector, so this row fixes the order.
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
        Near(new Vector3(ux, uy, uz), o.Transform.Up);
    }

    /// <summary>
    /// The X angles stay clear of 90 and 270 degrees, where yaw and roll turn about the same axis
    /// and the angles read back would not be unique.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 180, 0)]
    [InlineData(-30, -90, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var e = o.Transform.EulerAngles;
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        // The angles read back describe the same rotation.
        var again = Mathf.Euler(e);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; a size near 1 means the rotations match.
        Assert.True(MathF.Abs(Quaternion.Dot(again, o.Transform.Rotation)) > 0.99999f, $"{e} is not ({x}, {y}, {z})");
        // Inputs are wrapped first, so -30 is expected back as 330 and -90 as 270. The wider
        // tolerance is in degrees and takes up the loss from going through a quaternion.
        Near(new Vector3(Mathf.Wrap360(x), Mathf.Wrap360(y), Mathf.Wrap360(z)), e, 1e-2f);
    }

    [Fact]
    public void Children_follow_their_parent_and_convert_points_both_ways()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then
        // moved by the parent's 10 to x = 12. Another order of scale, turn and move would end
        // elsewhere.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // The parent is only yawed, so up is the same in its own axes and in the world. Its scale
        // of 2 must not stretch the move: the child rises by 5, not 10.
        parent.Transform.Translate(new Vector3(0, 5, 0));
        Near(new Vector3(12, 5, 0), child.Transform.Position);

        // Re-parenting keeps the world pose by default.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 5, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        // With no parent left to supply the scale, the child's own local scale has to become 2 for
        // its world size to stay the same.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_world_up()
    {
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(0, 5, -10);
        o.Transform.LookAt(new Vector3(0, 0, 0));
        // The way from (0, 5, -10) to the origin is (0, -5, 10), about (0, -0.447, 0.894) at unit
        // length. Up then has a y of about 0.894, which is why 0.8 serves as the bound below.
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), o.Transform.Forward);
        Assert.True(o.Transform.Up.Y > 0.8f);
        // Right staying on +x shows that looking down adds no roll.
        Near(Vector3.UnitX, o.Transform.Right);
    }

    [Fact]
    public void Children_are_ordered_and_found_by_name_and_path()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var end = new SceneObject("End", b.Transform);
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Same(a.Transform, root.Transform.GetChild(0));
        Assert.Same(b.Transform, root.Transform.Find("b"));
        Assert.Same(end.Transform, root.Transform.Find("b/End"));
        // A name that matches nothing answers null and does not throw.
        Assert.Null(root.Transform.Find("end"));
        // The root is already an ancestor of End through b, so this parent would close a loop in
        // the hierarchy and must be refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(end.Transform));
    }

    [Fact]
    public void A_child_given_to_one_leaf_is_under_no_other_and_each_keeps_its_own_after_moves()
    {
        // Leaves share nothing a child could be put into: a child goes under the one it is given to only.
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c", a.Transform);
        Assert.Equal(new[] { c.Transform }, a.Transform.Children);
        Assert.Empty(b.Transform.Children);
        Assert.Empty(c.Transform.Children);

        // A move has to change both lists: the child leaves the old parent's and enters the new
        // one's.
        c.Transform.SetParent(b.Transform);
        Assert.Empty(a.Transform.Children);
        Assert.Equal(new[] { c.Transform }, b.Transform.Children);
        // Adding to a list that has just become empty must leave b's list as it was, and an object
        // made later must start with none.
        var d = new SceneObject("d", a.Transform);
        Assert.Equal(new[] { d.Transform }, a.Transform.Children);
        Assert.Equal(new[] { c.Transform }, b.Transform.Children);
        Assert.Equal(0, new SceneObject("later").Transform.ChildCount);

        SceneObject.Destroy(d);
        // Destroy takes effect during a frame, so the parent's list is checked only after this
        // step.
        host.Step();
        Assert.Empty(a.Transform.Children);
        Assert.Equal(new[] { c.Transform }, b.Transform.Children);
        Assert.Equal(0, new SceneObject("after").Transform.ChildCount);
    }

    [Fact]
    public void Tags_compare_exactly()
    {
        var o = new SceneObject("o") { Tag = "Boost II" };
        Assert.True(o.CompareTag("Boost II"));
        // A prefix is no match, and neither is the same text in another case.
        Assert.False(o.CompareTag("Boost"));
        Assert.False(o.CompareTag("boost ii"));
    }
}
