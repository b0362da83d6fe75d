using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rl = Raylib_cs;

namespace Rollway.EndToEnd.Tests;

/// <summary>Scenes drawn in a hidden window and read back: where things land, which faces show, how layers mix.</summary>
[Collection("window")]
public class RenderingTests(WindowFixture window)
{
    const int W = WindowFixture.Width, H = WindowFixture.Height;

    static Camera Eye(Vector3 at, Vector3 lookAt)
    {
        var o = new SceneObject("camera");
        var c = o.AddComponent<Camera>(x => { x.BackgroundColor = Color.Black; x.FieldOfView = 60f; });
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        return c;
    }

    static Material Flat(Color c, string shader = "Unlit/Color") => new(Shader.Find(shader).Wired()) { Color = c };

    static SceneObject Thing(Mesh mesh, Material m, Vector3 at, float scale = 1f)
    {
        var o = new SceneObject("thing");
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; });
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale);
        return o;
    }

    static bool Near(Rl.Color c, int r, int g, int b, int tol = 40) => Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;
    static bool IsRed(Rl.Color c) => c.R > 180 && c.G < 60 && c.B < 60;
    static bool IsGreen(Rl.Color c) => c.G > 180 && c.R < 60 && c.B < 60;
    static bool IsBlue(Rl.Color c) => c.B > 180 && c.R < 60 && c.G < 60;
    static bool IsBlack(Rl.Color c) => c.R < 20 && c.G < 20 && c.B < 20;

    [DisplayFact]
    public void Things_land_where_the_scene_says_unmirrored()
    {
        var px = window.Draw(() =>
        {
            Eye(Vector3.Zero, Vector3.UnitZ);
            Thing(Primitives.Cube(), Flat(Color.Red), new Vector3(2, 0, 8));
            Thing(Primitives.Cube(), Flat(Color.Green), new Vector3(-2, 0, 8));
            Thing(Primitives.Cube(), Flat(Color.Blue), new Vector3(0, 2.5f, 8));
        });
        Assert.True(IsRed(px.At(W / 2 + W / 4, H / 2)), "+x is not on the right");
        Assert.True(IsGreen(px.At(W / 4, H / 2)), "-x is not on the left");
        Assert.True(px.Count(0, 0, W, H / 2, IsBlue) > 200, "+y is not up");
        Assert.True(IsBlack(px.At(W / 2, H / 2)));
    }

    [DisplayFact]
    public void Back_faces_are_left_out_and_front_faces_are_not()
    {
        // From inside a box every face is seen from its back: nothing shows. The box beside it shows.
        var px = window.Draw(() =>
        {
            Eye(Vector3.Zero, Vector3.UnitZ);
            Thing(Primitives.Cube(), Flat(Color.White), Vector3.Zero, 20f);
            Thing(Primitives.Cube(), Flat(Color.Red), new Vector3(0, 0, 40), 10f);
        });
        Assert.True(IsBlack(px.At(10, 10)), "the inside of the box was drawn");
        Assert.True(IsRed(px.At(W / 2, H / 2)), "the front of the box outside was left out");
    }

    [DisplayFact]
    public void The_bend_curves_what_lies_ahead_sideways_and_down()
    {
        float CentroidX(Pixels p, out float cy)
        {
            double sx = 0, sy = 0; int n = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    if (p.At(x, y).R > 128) { sx += x; sy += y; n++; }
            Assert.True(n > 20, "the cube is not on screen");
            cy = (float)(sy / n);
            return (float)(sx / n);
        }
        void Scene(float bx, float by)
        {
            Eye(Vector3.Zero, Vector3.UnitZ);
            Thing(Primitives.Cube(), Flat(Color.White), new Vector3(0, 0, 30), 2f);
            new SceneObject("bend").AddComponent<BendController>(b => { b.BendX = bx; b.BendY = by; });
        }
        float x0 = CentroidX(window.Draw(() => Scene(0, 0)), out float y0);
        float x1 = CentroidX(window.Draw(() => Scene(0.003f, -0.003f)), out float y1);
        Assert.Equal(W / 2f, x0, 2f);
        Assert.Equal(H / 2f, y0, 2f);
        Assert.True(x1 > x0 + 20, $"bent x {x1} vs straight {x0}");
        Assert.True(y1 > y0 + 20, $"bent y {y1} vs straight {y0} (screen y grows downwards)");
    }

    [DisplayFact]
    public void Transparent_things_blend_over_opaque_ones_and_hide_behind_them()
    {
        var px = window.Draw(() =>
        {
            Eye(Vector3.Zero, Vector3.UnitZ);
            Thing(Primitives.Cube(), Flat(Color.Red), new Vector3(0, 0, 12), 6f);
            // Only its front faces, so that the box blends once (both faces would blend twice).
            var glass = Flat(new Color(1, 1, 1, 0.5f), "Unlit/Transparent");
            glass.Cull = CullMode.Back;
            Thing(Primitives.Cube(), glass, new Vector3(0, 0, 6), 1.5f);
            // Behind the red box: hidden.
            Thing(Primitives.Cube(), Flat(new Color(0, 1, 0, 0.9f), "Unlit/Transparent"), new Vector3(2, 0, 20), 1.5f);
        });
        var c = px.At(W / 2, H / 2);
        Assert.True(Near(c, 255, 128, 128, 30), $"half white over red gave {c.R},{c.G},{c.B}");
        Assert.Equal(0, px.Count(0, 0, W, H, IsGreen));
    }

    /// <summary>A red box before a see-through wall over the whole view and a green box beyond it, wall and green box in the background.</summary>
    static void BoxesBeforeAndBehindAReducedWall()
    {
        Eye(Vector3.Zero, Vector3.UnitZ);
        Thing(Primitives.Cube(), Flat(Color.Red), new Vector3(-1.5f, 0, 8), 2f);
        Thing(Primitives.Cube(), Flat(Color.Green), new Vector3(2.5f, 0, 40), 6f).Required<MeshRenderer>().ReducedResolution = true;
        var glass = Flat(new Color(1, 1, 1, 0.5f), "Unlit/Transparent");
        glass.Cull = CullMode.Back;
        Thing(Primitives.Cube(), glass, new Vector3(0, 0, 30), 20f).Required<MeshRenderer>().ReducedResolution = true;
    }

    [DisplayFact]
    public void A_reduced_background_looks_as_drawn_at_full_size_behind_what_stands_before_it()
    {
        // The background at reduced size: a see-through wall over the whole view and a green box beyond it. The red
        // box before the wall stays pure red, the green one shows through the wall, and everything comes out as the
        // same scene drawn directly.
        Pixels Scene(float scale)
        {
            var renderer = window.Host.Renderer;
            float was = renderer.ReducedScale;
            renderer.ReducedScale = scale;
            try
            {
                return window.Draw(BoxesBeforeAndBehindAReducedWall);
            }
            finally { renderer.ReducedScale = was; }
        }
        var full = Scene(1f);
        var half = Scene(0.5f);
        var quarter = Scene(0.25f);
        foreach (var (x, y, what, r, g, b) in new[] { (71, 240, "the box before the wall", 255, 0, 0), (188, 240, "the box behind it", 128, 255, 128), (160, 60, "the wall alone", 128, 128, 128) })
        {
            Assert.True(Near(full.At(x, y), r, g, b, 12), $"{what} at full size gave {full.At(x, y).R},{full.At(x, y).G},{full.At(x, y).B}");
            foreach (var (px, name) in new[] { (half, "half"), (quarter, "a quarter") })
            {
                var c = px.At(x, y);
                Assert.True(Near(c, full.At(x, y).R, full.At(x, y).G, full.At(x, y).B, 4), $"{what} at {name} size gave {c.R},{c.G},{c.B}");
            }
        }
    }

    [DisplayFact]
    public void The_background_phases_are_timed_in_frames_with_the_target_and_read_zero_in_frames_without_it()
    {
        // The bench splits the frame by these figures: a frame without the target must not keep the last one's.
        var renderer = window.Host.Renderer;
        float was = renderer.ReducedScale;
        try
        {
            foreach (var (scale, timed) in new[] { (0.5f, true), (1f, false), (0.5f, true), (1f, false) })
            {
                renderer.ReducedScale = scale;
                window.Draw(() =>
                {
                    Eye(Vector3.Zero, Vector3.UnitZ);
                    Thing(Primitives.Cube(), Flat(Color.Red), new Vector3(0, 0, 8), 2f);
                    Thing(Primitives.Cube(), Flat(Color.Green), new Vector3(2.5f, 0, 40), 6f).Required<MeshRenderer>().ReducedResolution = true;
                });
                Assert.Equal(timed, renderer.CompositeMilliseconds > 0);
                Assert.Equal(timed, renderer.OpaqueMilliseconds > 0);
                Assert.True(renderer.BackgroundMilliseconds + renderer.OpaqueMilliseconds + renderer.CompositeMilliseconds <= renderer.WorldMilliseconds,
                    $"at scale {scale} the phases ({renderer.BackgroundMilliseconds}, {renderer.OpaqueMilliseconds}, {renderer.CompositeMilliseconds} ms) add up to more than the world's {renderer.WorldMilliseconds} ms");
            }
        }
        finally { renderer.ReducedScale = was; }
    }

    [DisplayFact]
    public void Handing_the_background_target_to_the_rasteriser_early_draws_the_same_pixels()
    {
        // The flush after the target's draws only changes when the rasteriser starts on them, never what it draws.
        var renderer = window.Host.Renderer;
        bool was = renderer.SubmitBackgroundEarly;
        Pixels early, late;
        try
        {
            renderer.SubmitBackgroundEarly = true;
            early = window.Draw(BoxesBeforeAndBehindAReducedWall);
            renderer.SubmitBackgroundEarly = false;
            late = window.Draw(BoxesBeforeAndBehindAReducedWall);
        }
        finally { renderer.SubmitBackgroundEarly = was; }
        Assert.True(early.Count(0, 0, W, H, IsRed) > 0, "the box before the background was not drawn");
        Assert.True(early.At(188, 240).G > 100, $"the box in the background, seen through the glass, gave {early.At(188, 240).R},{early.At(188, 240).G},{early.At(188, 240).B}");
        int differ = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (!early.At(x, y).Equals(late.At(x, y))) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ between handing the target over early and leaving it queued");
    }

    [DisplayFact]
    public void A_material_got_ready_ahead_is_not_made_here_shows_nothing_meanwhile_and_needs_nothing_at_its_first_draw()
    {
        // A coming look's material, in the background target and on the screen: its texture still being made, then
        // made; the frames meanwhile are the scene's own, pixel for pixel, and its first draw uploads and compiles
        // nothing. A shader of its own, so that no earlier test has compiled its variant.
        string source = File.ReadAllText(Path.Combine(Shader.Folder, "Unlit/Texture" + Shader.Extension));
        foreach (bool reduced in new[] { true, false })
        {
            int made = 0;
            var tex = Texture2D.Deferred("coming", () =>
            {
                Interlocked.Increment(ref made);
                var t = new Texture2D(2, 2) { Filter = TextureFilter.Point };
                Array.Fill(t.Pixels, new Color32(0, 0, 255));
                t.Apply();
                return t;
            });
            var coming = new Material(Shader.FromSource($"Test/Coming{(reduced ? "Behind" : "Before")}", source)) { MainTexture = tex };
            MeshRenderer? shown = null;
            Pixels Frame(WindowHost h)
            {
                string path = Path.Combine(Path.GetTempPath(), $"rollway-e2e-{Environment.ProcessId}-coming.png");
                h.CaptureNextFrame(path);
                h.RunFrame();
                try { return Pixels.Load(path); }
                finally { File.Delete(path); }
            }
            var plain = window.Draw(BoxesBeforeAndBehindAReducedWall);
            var host = window.Fresh();
            host.Engine.Scenes.Register("coming", () =>
            {
                BoxesBeforeAndBehindAReducedWall();
                shown = Thing(Primitives.Cube(), coming, new Vector3(0, 3, 9)).Required<MeshRenderer>();
                shown.ReducedResolution = reduced;
                shown.Enabled = false;
            });
            host.Engine.Scenes.Load("coming");
            host.RunFrame();
            var renderer = host.Renderer;
            renderer.Prepare(coming, reduced);
            for (int i = 0; i < 5; i++) host.RunFrame();
            Assert.True(made == 0, "the renderer made a texture itself instead of waiting for it to be made");
            Assert.True(renderer.PreparationsPending > 0, "the material was counted ready while its texture was not made");
            Task.Run(tex.Make).Wait();
            // Every frame until it is ready is looked at: the one that draws it unseen among them.
            for (int frame = 0; renderer.PreparationsPending > 0; frame++)
            {
                Assert.True(frame < 10, $"still {renderer.PreparationsPending} to get ready after {frame} frames");
                var meanwhile = Frame(host);
                int differ = 0;
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++)
                        if (!meanwhile.At(x, y).Equals(plain.At(x, y))) differ++;
                Assert.True(differ == 0, $"{differ} pixels differ from the scene's own while the material was got ready {(reduced ? "in the target" : "on the screen")}");
            }
            // The game may still read a texture it has not drawn yet (a look's average colour): its pixels stay until then.
            Assert.Equal(new Color32(0, 0, 255), tex.GetPixel(1, 1));
            Assert.Equal(1, made);

            int uploads = renderer.TexturesUploadedAtDraw, compiles = renderer.VariantsCompiledAtDraw;
            shown.Wired().Enabled = true;
            var first = Frame(host);
            Assert.Equal((uploads, compiles), (renderer.TexturesUploadedAtDraw, renderer.VariantsCompiledAtDraw));
            Assert.True(first.Count(0, 0, W, H, IsBlue) > 100, $"the material got ready {(reduced ? "in the target" : "on the screen")} did not show at its first draw");
            // After it, they go as with any texture drawn: read again, they are made again.
            Assert.Equal(new Color32(0, 0, 255), tex.GetPixel(1, 1));
            Assert.Equal(2, made);
        }
    }

    [DisplayFact]
    public void A_frame_shown_only_when_the_next_is_drawn_draws_the_same_pixels_and_a_paced_one_is_shown_before_its_wait()
    {
        // The next frame's list is made before the frame before is shown, and its preparations after: none of it may
        // change what a frame draws, a frame at a paced rate must not wait unshown, and none is left unshown at the end.
        var host = window.Host;
        bool was = host.PresentLateUncapped;
        Pixels late, plain;
        try
        {
            host.PresentLateUncapped = true;
            late = window.Draw(BoxesBeforeAndBehindAReducedWall, frames: 4);
            Assert.True(host.Renderer.FramePending, "at an uncapped rate the frame drawn was shown at once");
            host.PresentLateUncapped = false;
            plain = window.Draw(BoxesBeforeAndBehindAReducedWall, frames: 4);
            Assert.False(host.Renderer.FramePending, "a frame was left unshown with late showing off");

            host.PresentLateUncapped = true;
            window.Draw(BoxesBeforeAndBehindAReducedWall, frames: 2);
            Assert.True(host.Renderer.FramePending);
            host.TargetFrameRate = 1000;
            host.RunFrame();
            Assert.False(host.Renderer.FramePending, "a paced frame waited unshown");
        }
        finally
        {
            host.PresentLateUncapped = was;
            host.TargetFrameRate = 0;
        }
        Assert.True(late.Count(0, 0, W, H, IsRed) > 0, "the box before the background was not drawn");
        int differ = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (!late.At(x, y).Equals(plain.At(x, y))) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ between showing each frame when the next is drawn and at once");
    }

    /// <summary>Moves its object far off to the side from the second frame on.</summary>
    sealed class StepAside : Behaviour
    {
        int frames;

        protected override void Update()
        {
            if (++frames == 2) Transform.Position += new Vector3(500, 0, 0);
        }
    }

    [DisplayFact]
    public void Clearing_the_screen_after_the_reduced_background_draws_the_same_and_leaves_no_depth_behind()
    {
        // A red box hides a green one in the first frames and then steps aside: the green box must show where the
        // red one stood (the screen's depth is cleared every frame, whichever way), and the frames cleared before
        // or after the background target must match pixel for pixel, with and without a background target.
        Pixels Scene(bool clearAfter, float scale)
        {
            var renderer = window.Host.Renderer;
            (bool wasClear, float wasScale) = (renderer.ClearAfterBackground, renderer.ReducedScale);
            renderer.ClearAfterBackground = clearAfter;
            renderer.ReducedScale = scale;
            try
            {
                return window.Draw(() =>
                {
                    Eye(Vector3.Zero, Vector3.UnitZ);
                    Thing(Primitives.Cube(), Flat(Color.Red), new Vector3(0, 0, 6), 3f).AddComponent<StepAside>();
                    Thing(Primitives.Cube(), Flat(Color.Green), new Vector3(0, 0, 14), 3f);
                    var glass = Flat(new Color(0.2f, 0.2f, 1, 0.5f), "Unlit/Transparent");
                    glass.Cull = CullMode.Back;
                    Thing(Primitives.Cube(), glass, new Vector3(0, 0, 30), 20f).Required<MeshRenderer>().ReducedResolution = true;
                }, frames: 4);
            }
            finally { (renderer.ClearAfterBackground, renderer.ReducedScale) = (wasClear, wasScale); }
        }
        foreach (float scale in new[] { 0.5f, 1f })
        {
            var after = Scene(true, scale);
            var before = Scene(false, scale);
            Assert.True(IsGreen(after.At(W / 2, H / 2)), $"at scale {scale} the box behind the one that stepped aside gave {after.At(W / 2, H / 2).R},{after.At(W / 2, H / 2).G},{after.At(W / 2, H / 2).B}");
            Assert.Equal(0, after.Count(0, 0, W, H, IsRed));
            int differ = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    if (!after.At(x, y).Equals(before.At(x, y))) differ++;
            Assert.True(differ == 0, $"at scale {scale} {differ} pixels differ between clearing after the background and before it");
        }
    }

    [DisplayFact]
    public void Sub_meshes_draw_with_their_own_materials()
    {
        var mesh = new Mesh("two quads") { SubMeshCount = 2 };
        mesh.SetVertices(new[]
        {
            new Vector3(-2, -1, 0), new Vector3(-2, 1, 0), new Vector3(0, 1, 0), new Vector3(0, -1, 0),
            new Vector3(0, -1, 0), new Vector3(0, 1, 0), new Vector3(2, 1, 0), new Vector3(2, -1, 0),
        });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.SetTriangles(new[] { 4, 5, 6, 4, 6, 7 }, 1);
        var px = window.Draw(() =>
        {
            Eye(new Vector3(0, 0, -5), Vector3.Zero);
            var o = new SceneObject("quads");
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = new[] { Flat(Color.Red), Flat(Color.Green) }; });
        });
        Assert.True(IsRed(px.At(W / 2 - 30, H / 2)));
        Assert.True(IsGreen(px.At(W / 2 + 30, H / 2)));
    }

    [DisplayFact]
    public void A_mesh_past_the_sixteen_bit_index_limit_still_draws()
    {
        var plane = Primitives.Plane(4f, 300);   // 90,601 vertices
        Assert.True(plane.VertexCount > ushort.MaxValue);
        var px = window.Draw(() =>
        {
            Eye(new Vector3(0, 5, 0), Vector3.Zero);
            Thing(plane, Flat(Color.Red), Vector3.Zero);
        });
        Assert.True(IsRed(px.At(W / 2, H / 2)));
    }

    [DisplayFact]
    public void Textures_are_uploaded_and_refreshed_when_they_change()
    {
        var tex = new Texture2D(2, 2) { Filter = TextureFilter.Point };
        Array.Fill(tex.Pixels, new Color32(0, 0, 255));
        tex.Apply();
        void Scene()
        {
            Eye(Vector3.Zero, Vector3.UnitZ);
            var m = new Material(Shader.Find("Unlit/Texture").Wired()) { MainTexture = tex };
            Thing(Primitives.Cube(), m, new Vector3(0, 0, 4));
        }
        Assert.True(IsBlue(window.Draw(Scene).At(W / 2, H / 2)));
        Array.Fill(tex.Pixels, new Color32(0, 255, 0));
        tex.Apply();
        Assert.True(IsGreen(window.Draw(Scene).At(W / 2, H / 2)));
    }

    [DisplayFact]
    public void A_texture_let_go_is_freed_once_undrawn_and_made_again_when_drawn_again()
    {
        int made = 0;
        Texture2D Red()
        {
            Interlocked.Increment(ref made);
            var t = new Texture2D(2, 2) { Filter = TextureFilter.Point };
            Array.Fill(t.Pixels, new Color32(255, 0, 0));
            t.Apply();
            return t;
        }
        var letGo = Texture2D.Deferred("let go", Red);
        var kept = Texture2D.Deferred("kept", Red);
        var held = Texture2D.Deferred("held", Red);
        void Scene(Texture2D tex)
        {
            Eye(Vector3.Zero, Vector3.UnitZ);
            Thing(Primitives.Cube(), new Material(Shader.Find("Unlit/Texture").Wired()) { MainTexture = tex }, new Vector3(0, 0, 4));
        }
        Assert.True(IsRed(window.Draw(() => Scene(letGo)).At(W / 2, H / 2)));
        Assert.True(IsRed(window.Draw(() => Scene(kept)).At(W / 2, H / 2)));
        Assert.True(IsRed(window.Draw(() => Scene(held)).At(W / 2, H / 2)));
        Assert.Equal(3, made);

        // Read again after its upload, its pixels are made again; they go with the copy.
        Assert.Equal(new Color32(255, 0, 0), letGo.GetPixel(1, 1));
        Assert.Equal(4, made);
        letGo.LetGo();
        kept.LetGo();
        // Drawn in every frame, a texture stays however often the game lets it go.
        window.Draw(() => Scene(kept), frames: 1300);
        Assert.Null(letGo.GpuHandle);
        Assert.NotNull(kept.GpuHandle);
        Assert.NotNull(held.GpuHandle); // undrawn, but never let go
        Assert.Equal(4, made);

        Assert.True(IsRed(window.Draw(() => Scene(letGo)).At(W / 2, H / 2)));
        Assert.Equal(5, made);
        Assert.NotNull(letGo.GpuHandle);
        Assert.False(letGo.LetGoAsked);
    }

    [DisplayFact]
    public void Textures_stand_upright_on_meshes()
    {
        var tex = new Texture2D(1, 2) { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        tex.SetPixel(0, 0, new Color32(255, 0, 0));   // v = 0, the bottom
        tex.SetPixel(0, 1, new Color32(0, 255, 0));
        tex.Apply();
        var quad = new Mesh("quad");
        quad.SetVertices(new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) });
        quad.SetUVs(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        quad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var px = window.Draw(() =>
        {
            Eye(new Vector3(0, 0, -4), Vector3.Zero);
            Thing(quad, new Material(Shader.Find("Unlit/Texture").Wired()) { MainTexture = tex }, Vector3.Zero);
        });
        Assert.True(IsGreen(px.At(W / 2, H / 2 - 30)), "the top of the texture is not at the top");
        Assert.True(IsRed(px.At(W / 2, H / 2 + 30)));
    }

    [DisplayFact]
    public void The_painter_fills_clips_and_writes()
    {
        Vector2 measured = default;
        var upright = new Texture2D(1, 2) { Filter = TextureFilter.Point };
        upright.SetPixel(0, 0, new Color32(255, 0, 0));   // row 0 is the bottom
        upright.SetPixel(0, 1, new Color32(0, 255, 0));
        upright.Apply();
        window.Host.Renderer.DrawWidgets = p =>
        {
            p.DrawTexture(upright, new Rect(10, 400, 40, 40), Color.White, new Rect(0, 0, 1, 1));
            p.FillRect(new Rect(10, 10, 100, 50), Color.Green, 8f);
            p.PushClip(new Rect(150, 10, 40, 40));
            p.FillRect(new Rect(120, 0, 200, 200), Color.Red);
            p.PopClip();
            p.FillRect(new Rect(5, 295, 180, 45), Color.Blue);
            p.DrawText("Rollway é", new Vector2(10, 300), 32f, Color.White);
            measured = p.MeasureText("Rollway é", 32f);
            p.FillRadial(new Rect(200, 300, 100, 100), 0.25f, Color.Blue);
        };
        try
        {
            var px = window.Draw(() => Eye(Vector3.Zero, Vector3.UnitZ));
            Assert.True(IsGreen(px.At(60, 35)));
            Assert.True(IsBlack(px.At(11, 11)), "the corner was not rounded");
            Assert.Equal(40 * 40, px.Count(120, 0, 320, 200, IsRed));
            Assert.True(measured.X > 100 && measured.X < 250, $"measured {measured}");
            int lit = px.Count(10, 300, 10 + (int)measured.X, 300 + (int)measured.Y, c => c.R > 200 && c.G > 200);
            Assert.True(lit > 100, "no text drawn");
            // The glyphs' coverage is their alpha: the ground shows between the letters, not their atlas cells' boxes.
            int ground = px.Count(10, 300, 10 + (int)measured.X, 300 + (int)measured.Y, IsBlue);
            Assert.True(ground > measured.X * measured.Y / 3, $"{ground} of {measured.X * measured.Y} pixels show the ground: the text is drawn as boxes");
            // A quarter, clockwise from the top: the upper right quadrant only.
            Assert.True(IsBlue(px.At(270, 330)));
            Assert.True(IsBlack(px.At(230, 330)));
            Assert.True(IsBlack(px.At(270, 370)));
            Assert.True(IsGreen(px.At(30, 410)), "the texture is drawn upside down");
            Assert.True(IsRed(px.At(30, 430)));
        }
        finally { window.Host.Renderer.DrawWidgets = Canvas.DrawAll; }
    }

    [DisplayFact]
    public void A_size_first_drawn_in_plain_letters_draws_accented_letters_later_as_themselves()
    {
        Vector2 plain = default, accented = default, question = default;
        window.Host.Renderer.DrawWidgets = p =>
        {
            // The size's first text has only plain letters; the next ones need letters beyond them.
            p.DrawText("eee", new Vector2(10, 20), 100f, Color.White);
            p.DrawText("ééé", new Vector2(10, 220), 100f, Color.White);
            plain = p.MeasureText("eee", 100f);
            accented = p.MeasureText("ééé", 100f);
            question = p.MeasureText("???", 100f);
        };
        try
        {
            var px = window.Draw(() => Eye(Vector3.Zero, Vector3.UnitZ));
            // The face gives é the advance of e; a letter missing from the atlas would be drawn as '?', which is narrower.
            Assert.Equal(plain.X, accented.X);
            Assert.NotEqual(plain.X, question.X);
            static bool Lit(Rl.Color c) => c.R > 128;
            int w = 10 + (int)plain.X, h = (int)plain.Y;
            int litPlain = px.Count(10, 20, w, 20 + h, Lit), litAccented = px.Count(10, 220, w, 220 + h, Lit);
            Assert.True(litPlain > 500, "no text drawn");
            // The same letters with their accents: more of them lit, and the bottom half alike.
            Assert.True(litAccented > litPlain * 1.05, $"{litAccented} against {litPlain} pixels lit");
            Assert.Equal(px.Count(10, 20 + h / 2, w, 20 + h, Lit), px.Count(10, 220 + h / 2, w, 220 + h, Lit));
        }
        finally { window.Host.Renderer.DrawWidgets = Canvas.DrawAll; }
    }
}
