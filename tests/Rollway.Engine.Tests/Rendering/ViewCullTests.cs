using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

public class ViewCullTests
{
    static readonly Bounds UnitBox = new(Vector3.Zero, Vector3.One);

    /// <summary>The game's camera at the origin looking along +z, on a 540 × 960 screen, with a bend per square unit.</summary>
    static ViewCull View(Vector2 bend)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        host.Step();
        var cull = new ViewCull();
        cull.Set(cam.ViewMatrix(), cam.ProjectionMatrix(540f / 960f), cam.Transform.Position, cam.Transform.Forward, bend);
        return cull;
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, 0f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, 1f, 0f, false)]     // wholly behind the eye
    [InlineData(0f, 0f, -0.3f, 1f, 0f, true)]    // around the eye: part of it lies ahead
    [InlineData(60f, 0f, 20f, 1f, 0f, false)]    // far off to the right
    [InlineData(7f, 0f, 20f, 1f, 0f, true)]      // just inside the edge
    [InlineData(0f, 0f, 20f, 30f, 0f, true)]     // big enough to reach into view from anywhere near
    [InlineData(-40f, 0f, 100f, 1f, 0f, false)]  // off to the left with the world straight ...
    [InlineData(-40f, 0f, 100f, 1f, 0.004f, true)] // ... brought into view by a bend (0.004 × 100² = 40 to the right)
    public void A_box_is_kept_exactly_when_some_of_it_may_show(float x, float y, float z, float scale, float bendX, bool shows)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(shows, View(new Vector2(bendX, 0f)).MayShow(UnitBox, world));
    }

    [Fact]
    public void Bounds_that_are_not_numbers_are_kept()
    {
        var world = Matrix4x4.CreateTranslation(float.NaN, 0, 10);
        Assert.True(View(Vector2.Zero).MayShow(UnitBox, world));
    }
}
