using Rollway.Engine;

namespace Rollway.Engine.Tests.Assets;

public class DeferredTextureTests
{
    static Texture2D Checker(ref int made)
    {
        Interlocked.Increment(ref made);
        Thread.Sleep(20);
        var t = new Texture2D(4, 2) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Point };
        t.SetPixel(3, 1, new Color32(9, 8, 7, 6));
        t.Apply();
        return t;
    }

    [Fact]
    public void A_deferred_texture_is_made_once_on_first_use_and_takes_the_made_one_s_look()
    {
        int made = 0;
        var t = Texture2D.Deferred("Textures/checker", () => Checker(ref made));
        Assert.False(t.IsMade);
        Assert.Equal(0, made);
        Assert.Equal("Textures/checker", t.Name);

        // Threads that ask at once wait for the one making it.
        Parallel.For(0, 8, _ => Assert.Equal(4, t.Width));
        Assert.Equal(1, made);
        Assert.True(t.IsMade);
        Assert.Equal((4, 2, TextureWrap.Clamp, TextureFilter.Point), (t.Width, t.Height, t.Wrap, t.Filter));
        Assert.Equal(new Color32(9, 8, 7, 6), t.GetPixel(3, 1));
        int version = t.Version;
        t.Apply();
        Assert.Equal(version + 1, t.Version);
    }

    [Fact]
    public async Task A_loaded_texture_is_not_made_until_read_and_a_background_preparation_makes_it_once()
    {
        int made = 0;
        string path = "Textures/deferred-test-" + Guid.NewGuid().ToString("N");
        Resources.RegisterTexture(path, () => Checker(ref made));
        var t = Resources.LoadTexture(path);
        Assert.NotNull(t);
        Assert.Same(t, Resources.LoadTexture(path));
        Assert.Equal(0, made);
        await Resources.PrepareInBackground([path, path, "Textures/nothing-here-" + Guid.NewGuid().ToString("N")]);
        Assert.True(t.IsMade);
        Assert.Equal(2, t.Height);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Released_pixels_are_made_again_when_read_and_only_a_made_unchanged_texture_lets_them_go()
    {
        int made = 0;
        var t = Texture2D.Deferred("Textures/checker", () => Checker(ref made));
        Assert.False(t.ReleasePixels()); // not made yet: nothing to let go
        Assert.Equal(0, made);

        t.Make();
        int version = t.Version;
        Assert.True(t.ReleasePixels());
        Assert.Equal(1, made);
        // Size and sampling stay; the pixels come back as they were made, once, without a new version to upload.
        Assert.Equal((4, 2, TextureFilter.Point), (t.Width, t.Height, t.Filter));
        Assert.Equal(1, made);
        Assert.Equal(new Color32(9, 8, 7, 6), t.GetPixel(3, 1));
        Assert.Equal(2, made);
        Assert.Same(t.Pixels, t.Pixels);
        Assert.Equal(version, t.Version);

        // Changed after it was made, the texture holds the only copy of its pixels.
        t.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        t.Apply();
        Assert.False(t.ReleasePixels());
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(0, 0));

        Assert.False(new Texture2D(2, 2).ReleasePixels());
    }

    [Fact]
    public async Task Preparing_makes_what_a_draw_will_need_and_only_that()
    {
        int made = 0;
        var t = Texture2D.Deferred("Textures/checker", () => Checker(ref made));
        await t.PrepareInBackground();
        Assert.True(t.IsMade);
        Assert.Equal(1, made);
        await t.PrepareInBackground(); // pixels in memory: nothing to do
        Assert.Equal(1, made);

        // Let go with a copy held by the renderer: the copy is drawn, nothing is made.
        Assert.True(t.ReleasePixels());
        t.GpuHandle = new object();
        t.Prepare();
        Assert.Equal(1, made);

        // The renderer's copy gone too: the pixels are made again, as they were.
        t.GpuHandle = null;
        await t.PrepareInBackground();
        Assert.Equal(2, made);
        Assert.Equal(new Color32(9, 8, 7, 6), t.GetPixel(3, 1));
        Assert.Equal(2, made);

        // A maker that fails is logged by the background preparation, not thrown at whoever awaits it.
        var broken = Texture2D.Deferred("Textures/broken", () => throw new InvalidOperationException("no paint"));
        await broken.PrepareInBackground();
        Assert.False(broken.IsMade);
    }
}
