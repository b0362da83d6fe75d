using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void The_screen_shows_the_scene_unmirrored()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("cam");
        var cam = obj.AddComponent<Camera>();
        host.Step();
        // Camera at the origin looking along +z: +x is right on screen and +y is up (screen y grows downwards).
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10), 540, 960);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10), 540, 960);
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10), 540, 960);
        Assert.Equal(270f, ahead.X, 3);
        Assert.Equal(480f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(right.X > 270f);
        Assert.True(up.Y < 480f);

        // Turned to look along +x, the old forward (+z) lies to the left.
        obj.Transform.Rotation = Mathf.Euler(0, 90, 0);
        var z = cam.WorldToScreenPoint(new Vector3(10, 0, 2), 540, 960);
        Assert.True(z.X < 270f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Camera>();
        var b = new SceneObject("b") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        host.Step();
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
