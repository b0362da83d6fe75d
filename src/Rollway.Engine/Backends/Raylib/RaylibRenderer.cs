using System.Diagnostics;
using System.Numerics;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// Draws a frame with raylib: clears to the main camera's background, draws the world (opaque draws front to back,
/// then transparent ones back to front without depth writes), then the widgets and the immediate-mode hooks.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderSystem, IDisposable
{
    readonly RaylibMeshes meshes = new();
    readonly RaylibTextures textures = new();
    readonly RaylibShaders shaders = new();
    readonly DrawList draws = new();
    readonly ReducedTarget reduced = new();
    readonly RaylibPreparation preparation = new();
    readonly Rl.MaterialMap* maps;
    Rl.Material scratch;
    int frame;
    CullMode? cull;
    BlendMode? blend;
    bool? zwrite;

    public RaylibRenderer()
    {
        maps = Rl.Raylib.New<Rl.MaterialMap>(12);
        for (int i = 0; i < 12; i++) maps[i] = new Rl.MaterialMap { Color = Rl.Color.White, Value = 1f };
        scratch = new Rl.Material { Maps = maps };
        Painter = new RaylibUiPainter(textures);
    }

    /// <summary>What widgets and immediate-mode hooks draw with.</summary>
    public RaylibUiPainter Painter { get; }

    /// <summary>Draws the widgets after the world: every canvas, unless set to something else (tests).</summary>
    public Action<IUiPainter> DrawWidgets { get; set; } = Canvas.DrawAll;

    /// <summary>Leave out what lies off screen (on unless a test or a bench turns it off).</summary>
    public bool Cull { get; set; } = true;

    /// <summary>
    /// The size, as a fraction of the screen's width and height, of the background target that renderers marked
    /// <see cref="MeshRenderer.ReducedResolution"/> draw into (0.25 to 1); 1 draws them straight onto the screen
    /// in their places among the others.
    /// </summary>
    public float ReducedScale
    {
        get => reducedScale;
        set => reducedScale = float.IsNaN(value) ? DefaultReducedScale : Math.Clamp(value, MinReducedScale, 1f);
    }

    public const float DefaultReducedScale = 0.5f, MinReducedScale = 0.25f;
    float reducedScale = DefaultReducedScale;

    /// <summary>Renderers left out of the last frame as off screen.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// World draws between two flushes of the GL command stream; 0 (the default) flushes only at the end of the frame.
    /// Measured on Mesa's software rasteriser with this game's frame: every 32 draws cost 16 to 28 % more, every 64
    /// or 128 made no difference beyond the noise, so the driver is left to choose.
    /// </summary>
    public int FlushEvery { get; set; }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlushNative();

    static bool glFlushMissing;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClearNative(uint mask);

    const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;
    static bool glClearMissing;

    /// <summary>
    /// glClear with the stencil too: the screen's depth and stencil share one word a pixel, and Mesa's software
    /// rasteriser clears depth alone by reading and rewriting every word, but both at once by filling the buffer
    /// (2 ms less of its threads' time a frame at 540 x 960). Nothing draws with the stencil. False where the
    /// entry point cannot be reached (the caller then clears through raylib).
    /// </summary>
    static bool GlClear(uint mask)
    {
        if (glClearMissing) return false;
        try { GlClearNative(mask); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glClearMissing = true; return false; }
    }

    static void GlFlush()
    {
        if (glFlushMissing) return;
        try { GlFlushNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glFlushMissing = true; }
    }

    /// <summary>
    /// Clear the screen after the background target is drawn instead of before it (on unless a bench turns it off).
    /// The picture is the same; on Mesa's software rasteriser a clear sent before the target is a pass of its own
    /// over every tile of the screen, while one sent after it goes with the screen's first draws: measured in one
    /// process, about 2 ms less of the rasteriser's threads' time a frame (of about 40), the frame itself within the
    /// noise.
    /// </summary>
    public bool ClearAfterBackground { get; set; } = true;

    bool screenCleared;

    /// <summary>
    /// Hand the background target's draws to the rasteriser with a flush as soon as they are sent, and the target laid
    /// in on the screen as soon as it is drawn (on unless a bench turns it off). Going back to the screen alone leaves
    /// the target's draws queued until the screen's first draw; and the draw that lays the target in waits until the
    /// rasteriser has finished all it was given, so that without a flush its threads sit idle while the transparent
    /// draws and the widgets are sent, and only start on the composite at the present. Measured on Mesa's software
    /// rasteriser: the first flush, 8 pairs, 0.17 ms less a frame from the target's draws to the end of the wait (of
    /// 2.8; 7 pairs of 8 lower); the second, 6 pairs, the present 1.10–1.38 ms instead of 1.67–1.90, the frame ×0.89
    /// (every pair lower); the rasteriser's time unchanged, the picture the same.
    /// </summary>
    public bool SubmitBackgroundEarly { get; set; } = true;

    /// <summary>
    /// Hand a drawn frame to the rasteriser and show it only when the next one is drawn, once that one's game update
    /// has run and its draw list is made (off unless the host turns it on, as the window host does at an uncapped
    /// frame rate): the showing waits for the rasteriser to finish the frame, and the drawing thread meanwhile does
    /// the next frame's work instead of waiting. What is drawn, and the order of the game's work against its input
    /// and time, are the same; the picture reaches the window that much later within the next frame.
    /// </summary>
    public bool PresentLate { get; set; }

    bool presentPending;

    /// <summary>True while a drawn frame waits to be shown (see <see cref="PresentLate"/>).</summary>
    public bool FramePending => presentPending;

    /// <summary>Shows the frame drawn last, if <see cref="PresentLate"/> left it to be shown; nothing otherwise.</summary>
    public void PresentPending()
    {
        if (!presentPending) return;
        presentPending = false;
        long t0 = Stopwatch.GetTimestamp();
        Rl.Raylib.EndDrawing();
        PresentMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void ClearScreen(Color background)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask(); // the clear writes depth only where depth writes are on
        var c = RaylibConvert.ToRl(background);
        Rl.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (!GlClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit)) Rl.Rlgl.ClearScreenBuffers();
        screenCleared = true;
    }

    /// <summary>Uploads the texture ahead of its first draw, one texture a frame, once it is made (see <see cref="RaylibPreparation"/>).</summary>
    public void Prepare(Texture2D texture)
    {
        if (texture != null) preparation.Add(texture);
    }

    /// <summary>
    /// Compiles the material's shader, uploads its textures once made and draws it once as a triangle of no area in
    /// the pass it will be drawn in, a step a frame, so that its first real draw finds everything ready (see
    /// <see cref="RaylibPreparation"/>).
    /// </summary>
    public void Prepare(Material material, bool reduced)
    {
        if (material != null) preparation.Add(material, reduced);
    }

    /// <summary>
    /// Textures uploaded, and shader variants compiled, in the middle of a frame's draws because a draw needed them
    /// (not got ready ahead), since the renderer was made: each such first draw costs its frame several milliseconds.
    /// </summary>
    public int TexturesUploadedAtDraw { get; private set; }
    public int VariantsCompiledAtDraw { get; private set; }

    /// <summary>Textures and materials asked for by <see cref="Prepare(Material, bool)"/> and <see cref="Prepare(Texture2D)"/> not got ready yet.</summary>
    public int PreparationsPending => preparation.Pending;

    /// <summary>Draw calls of the last frame's world pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Milliseconds the last frame spent issuing the world, issuing the UI, and presenting (the swap, where GL finishes the frame).</summary>
    public double WorldMilliseconds { get; private set; }
    public double UiMilliseconds { get; private set; }
    public double PresentMilliseconds { get; private set; }

    /// <summary>Milliseconds of <see cref="WorldMilliseconds"/> spent sending the background target's draws (before it can start to fill).</summary>
    public double BackgroundMilliseconds { get; private set; }

    /// <summary>
    /// Milliseconds of <see cref="WorldMilliseconds"/> spent, with the background target, sending the screen's opaque
    /// draws (the rasteriser fills the target meanwhile), and then in the draw that lays the target in: there the
    /// driver waits until the target is filled. Mesa's software rasteriser finishes every pass queued by then, the
    /// screen's opaque one included, so this is the time the drawing thread waits for the rasteriser mid-frame.
    /// Both 0 in a frame drawn without the target.
    /// </summary>
    public double OpaqueMilliseconds { get; private set; }
    public double CompositeMilliseconds { get; private set; }

    /// <summary>When set, the next frame is saved there as a PNG, and the path is cleared.</summary>
    public string? CapturePath { get; set; }

    /// <summary>True when the last capture was written.</summary>
    public bool LastCaptureSaved { get; private set; }

    public void RenderFrame(GameEngine engine)
    {
        frame++;
        var camera = Camera.Main;
        // The draw list is the drawing thread's own work: made while the rasteriser may still fill the frame before.
        long t0 = Stopwatch.GetTimestamp();
        bool listed = camera != null && ListDraws(camera);
        long tList = Stopwatch.GetTimestamp();
        PresentMilliseconds = 0;
        PresentPending();
        // Before any draw: an upload between a frame's draws waits for the rasteriser to finish what it was given.
        preparation.Step(engine, textures, shaders);
        int uploadsBefore = textures.UploadedAtDraw, compilesBefore = shaders.Compiled;
        Rl.Raylib.BeginDrawing();
        var background = camera != null ? camera.BackgroundColor : Color.Black;
        screenCleared = false;
        if (!ClearAfterBackground || camera == null) ClearScreen(background);
        DrawCalls = 0;
        long tSend = Stopwatch.GetTimestamp();
        if (listed) DrawWorld(camera!);
        if (!screenCleared) ClearScreen(background);
        long t1 = Stopwatch.GetTimestamp();

        int w = Rl.Raylib.GetScreenWidth(), h = Rl.Raylib.GetScreenHeight();
        Painter.BeginFrame(w, h);
        try { DrawWidgets?.Invoke(Painter); }
        catch (Exception e) { Log.Error($"drawing the widgets failed: {e}"); }
        Gui.Draw(engine, Painter);
        Painter.EndFrame();
        long t2 = Stopwatch.GetTimestamp();

        if (CapturePath != null)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            LastCaptureSaved = Capture(CapturePath);
            CapturePath = null;
        }
        TexturesUploadedAtDraw += textures.UploadedAtDraw - uploadsBefore;
        VariantsCompiledAtDraw += shaders.Compiled - compilesBefore;
        Store.AwaitWritten(); // nothing is shown that a killed process would not keep
        if (PresentLate)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            GlFlush();
            presentPending = true;
        }
        else Rl.Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        // The list's time counts with the world's; the time showing the frame before took is not the world's.
        WorldMilliseconds = Stopwatch.GetElapsedTime(t0, tList).TotalMilliseconds + Stopwatch.GetElapsedTime(tSend, t1).TotalMilliseconds;
        UiMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        if (!PresentLate) PresentMilliseconds = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        if (frame % 600 == 0) { meshes.Sweep(); textures.Sweep(); }
    }

    /// <summary>Saves the screen; a file that cannot be written is logged with the reason the system gives.</summary>
    static bool Capture(string path)
    {
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            byte[]? bytes = RaylibImages.Encode(image, Path.GetExtension(path) is { Length: > 1 } ext ? ext : ".png");
            if (bytes == null)
            {
                Log.Error($"screenshot {path} could not be written: images of type \"{Path.GetExtension(path)}\" cannot be made (use .png)");
                return false;
            }
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot {path} could not be written: {e.Message}");
            return false;
        }
        finally { Rl.Raylib.UnloadImage(image); }
    }

    /// <summary>The frame's draw list, culled and sorted (no GL call); false when there is no registry to draw from.</summary>
    bool ListDraws(Camera camera)
    {
        var registry = RenderRegistry.Current;
        if (registry == null) return false;
        int w = Rl.Raylib.GetScreenWidth(), h = Rl.Raylib.GetScreenHeight();
        var eye = camera.Transform.DrawnPosition;
        float now = GameTime.Time;

        float aspect = h > 0 ? w / (float)h : 1f;
        var projection = camera.ProjectionMatrix(aspect);
        var view = camera.DrawnViewMatrix();
        var bendNow = BendController.Current;
        ViewCull? cullView = null;
        if (Cull)
        {
            var c = new ViewCull();
            c.Set(view, projection, eye, Vector3.Transform(Vector3.UnitZ, camera.Transform.DrawnRotation), bendNow != null ? new Vector2(bendNow.BendX, bendNow.BendY) : Vector2.Zero);
            cullView = c;
        }
        draws.Clear();
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++) draws.Add(renderers[i], eye, cullView);
        Culled = draws.Culled;
        var trails = registry.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            t.Sample(now);
            var mat = t.MaterialOrDefault();
            if (mat == null) continue;
            if (!t.BuildMesh(eye, now))
            {
                preparation.AddTrail(mat);
                continue;
            }
            var center = t.Mesh.Bounds.Center;
            draws.Add(new DrawItem { Mesh = t.Mesh, SubMesh = 0, Material = mat, World = Matrix4x4.Identity, Queue = mat.RenderQueue, Distance = Vector3.DistanceSquared(center, eye) });
        }
        draws.Sort();
        return true;
    }

    void DrawWorld(Camera camera)
    {
        int w = Rl.Raylib.GetScreenWidth(), h = Rl.Raylib.GetScreenHeight();
        float now = GameTime.Time;
        var projection = camera.ProjectionMatrix(h > 0 ? w / (float)h : 1f);
        var view = camera.DrawnViewMatrix();

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(RaylibConvert.ToRl(projection));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(RaylibConvert.ToRl(view));
        Rl.Rlgl.EnableDepthTest();
        cull = null; blend = null; zwrite = null;

        var globals = new Globals(camera, w, h, now);
        // The reduced draws make the background: sent first into the target, so that the rasteriser fills it while
        // the opaque draws are sent; it is laid in behind them, where they left the screen empty, before the
        // transparent ones. The screen is cleared only after the target's draws (see ClearAfterBackground).
        long b0 = Stopwatch.GetTimestamp();
        bool layered = reducedScale < 1f && draws.AnyReduced && DrawReduced(camera, w, h, now);
        if (reducedScale >= 1f) preparation.MoveReducedToScreen();
        long b1 = Stopwatch.GetTimestamp();
        BackgroundMilliseconds = Stopwatch.GetElapsedTime(b0, b1).TotalMilliseconds;
        OpaqueMilliseconds = CompositeMilliseconds = 0;
        if (!screenCleared) ClearScreen(camera.BackgroundColor);
        for (int i = 0; i <= draws.Count; i++)
        {
            if (layered && i == draws.FirstTransparent)
            {
                long c0 = Stopwatch.GetTimestamp();
                reduced.Composite(w, h);
                if (SubmitBackgroundEarly) GlFlush();
                OpaqueMilliseconds = Stopwatch.GetElapsedTime(b1, c0).TotalMilliseconds;
                CompositeMilliseconds = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
                cull = null; blend = null; zwrite = null;
            }
            // Here the rasteriser has the frame's opaque part to fill: its compiler's time for a coming material goes in beside it.
            if (i == draws.FirstTransparent) DrawPrepared(false, in globals);
            if (i == draws.Count) break;
            ref var item = ref draws[i];
            if (item.Reduced && layered) continue;
            Draw(ref item, in globals, frame);
            // A flush hands the queued draws to the rasteriser at once, so that its threads can fill pixels while this
            // thread still sends the rest of the frame.
            if (FlushEvery > 0 && (i + 1) % FlushEvery == 0) GlFlush();
        }

        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableColorBlend();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Raylib.EndMode3D();
    }

    /// <summary>The reduced draws, in their order, into the target cleared to the background; false when there is no target.</summary>
    bool DrawReduced(Camera camera, int w, int h, float now)
    {
        if (!reduced.Fit(w, h, reducedScale)) return false;
        reduced.Begin(camera.BackgroundColor);
        var g = new Globals(camera, reduced.Width, reduced.Height, now);
        cull = null; blend = null; zwrite = null;
        // The target's own inputs go up under a tag of their own, so that a variant drawn on both is sent the screen's again.
        for (int i = 0; i < draws.Count; i++)
        {
            ref var item = ref draws[i];
            if (item.Reduced) Draw(ref item, in g, -frame);
        }
        DrawPrepared(true, in g);
        reduced.End(w, h);
        if (SubmitBackgroundEarly) GlFlush();
        cull = null; blend = null; zwrite = null;
        return true;
    }

    /// <summary>One material asked for by <see cref="Prepare(Material, bool)"/> drawn as a point, when one is ready for this pass.</summary>
    void DrawPrepared(bool intoTarget, in Globals g)
    {
        if (!preparation.TakeReady(intoTarget, shaders, out var mesh, out var material)) return;
        // The target's draws go to the rasteriser first, so that its threads fill them while the compiler works here.
        if (intoTarget && SubmitBackgroundEarly) { Rl.Rlgl.DrawRenderBatchActive(); GlFlush(); }
        var item = new DrawItem { Mesh = mesh, SubMesh = 0, Material = material, World = Matrix4x4.Identity, Queue = material.RenderQueue };
        Draw(ref item, in g, intoTarget ? -frame : frame, shows: false);
        Rl.Rlgl.DrawRenderBatchActive();
    }

    void Draw(ref DrawItem item, in Globals g, int tag, bool shows = true)
    {
        var material = item.Material;
        var variant = shaders.Get(material);
        if (!variant.Valid) return;
        var sub = meshes.Get(item.Mesh, item.SubMesh);
        if (sub == null) return;

        SetState(material);
        var program = variant.Program;
        if (variant.Frame != tag)
        {
            variant.Frame = tag;
            g.Upload(variant);
        }
        if (variant.LastMaterial != material || variant.LastVersion != material.Version)
        {
            variant.LastMaterial = material;
            variant.LastVersion = material.Version;
            var bindings = variant.Bindings;
            for (int b = 0; b < bindings.Length; b++)
            {
                ref var bind = ref bindings[b];
                var value = material.TryGet(bind.Id, out var e) ? e.Value : bind.Default;
                SetUniform(program, bind.Location, bind.Type, value);
            }
        }
        for (int m = 0; m < 12; m++) maps[m].Texture = default;
        var samplers = variant.Samplers;
        for (int s = 0; s < samplers.Length; s++)
        {
            ref var bind = ref samplers[s];
            var tex = material.TryGet(bind.Id, out var e) && e.Texture != null ? textures.Get(e.Texture, shows) : textures.BuiltIn(bind.DefaultTexture);
            maps[bind.Slot].Texture = tex;
        }
        scratch.Shader = program;
        Rl.Raylib.DrawMesh(sub.Mesh, scratch, RaylibConvert.ToRl(item.World));
        if (shows) DrawCalls++;
    }

    void SetState(Material m)
    {
        var c = m.Cull;
        if (cull != c)
        {
            cull = c;
            // Front faces wind clockwise in the scene's left-handed frame and so reach GL as its back faces:
            // leaving out the scene's back faces means culling GL's front ones.
            if (c == CullMode.Off) Rl.Rlgl.DisableBackfaceCulling();
            else
            {
                Rl.Rlgl.EnableBackfaceCulling();
                Rl.Rlgl.SetCullFace(c == CullMode.Back ? 0 : 1);
            }
        }
        var bm = m.Blend;
        if (bm == BlendMode.Opaque && m.IsTransparent) bm = BlendMode.Alpha;
        if (blend != bm)
        {
            blend = bm;
            if (bm == BlendMode.Opaque) Rl.Rlgl.DisableColorBlend();
            else
            {
                Rl.Rlgl.EnableColorBlend();
                Rl.Rlgl.SetBlendMode(bm switch
                {
                    BlendMode.Additive => Rl.BlendMode.Additive,
                    BlendMode.Premultiplied => Rl.BlendMode.AlphaPremultiply,
                    BlendMode.Multiply => Rl.BlendMode.Multiplied,
                    _ => Rl.BlendMode.Alpha,
                });
            }
        }
        bool zw = m.ZWrite;
        if (zwrite != zw)
        {
            zwrite = zw;
            if (zw) Rl.Rlgl.EnableDepthMask();
            else Rl.Rlgl.DisableDepthMask();
        }
    }

    internal static void SetUniform(Rl.Shader program, int loc, UniformType type, Vector4 v)
    {
        switch (type)
        {
            case UniformType.Float: { float f = v.X; Rl.Raylib.SetShaderValue(program, loc, &f, Rl.ShaderUniformDataType.Float); break; }
            case UniformType.Int: { int n = (int)MathF.Round(v.X); Rl.Raylib.SetShaderValue(program, loc, &n, Rl.ShaderUniformDataType.Int); break; }
            case UniformType.Vec2: { var x = new Vector2(v.X, v.Y); Rl.Raylib.SetShaderValue(program, loc, &x, Rl.ShaderUniformDataType.Vec2); break; }
            case UniformType.Vec3: { var x = new Vector3(v.X, v.Y, v.Z); Rl.Raylib.SetShaderValue(program, loc, &x, Rl.ShaderUniformDataType.Vec3); break; }
            case UniformType.Vec4: Rl.Raylib.SetShaderValue(program, loc, &v, Rl.ShaderUniformDataType.Vec4); break;
        }
    }

    /// <summary>The scene-wide inputs of one frame, uploaded once a frame to each variant that draws.</summary>
    readonly struct Globals
    {
        readonly Vector4 bend, cameraPos, cameraForward, lightDir, lightColor, ambient, fogColor, fog, time, screen;

        public Globals(Camera camera, int w, int h, float now)
        {
            var b = BendController.Current;
            bend = b != null ? new Vector4(b.BendX, b.BendY, 0, 0) : Vector4.Zero;
            cameraPos = new Vector4(camera.Transform.DrawnPosition, 0);
            cameraForward = new Vector4(Vector3.Transform(Vector3.UnitZ, camera.Transform.DrawnRotation), 0);
            var light = Light.Main;
            var dir = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            lightDir = new Vector4(dir, 0);
            lightColor = light != null ? light.Color.ToVector4() * light.Intensity : Vector4.Zero;
            ambient = RenderSettings.AmbientColor.ToVector4();
            fogColor = RenderSettings.FogColor.ToVector4();
            fog = new Vector4(RenderSettings.FogStart, Math.Max(RenderSettings.FogEnd, RenderSettings.FogStart + 1e-3f), RenderSettings.FogEnabled ? 1 : 0, 0);
            time = new Vector4(now, MathF.Sin(now), MathF.Cos(now), GameTime.DeltaTime);
            screen = new Vector4(w, h, w > 0 ? 1f / w : 0, h > 0 ? 1f / h : 0);
        }

        public void Upload(ShaderVariant v)
        {
            Set(v, v.Bend, UniformType.Vec2, bend);
            Set(v, v.CameraPos, UniformType.Vec3, cameraPos);
            Set(v, v.CameraForward, UniformType.Vec3, cameraForward);
            Set(v, v.LightDir, UniformType.Vec3, lightDir);
            Set(v, v.LightColor, UniformType.Vec3, lightColor);
            Set(v, v.Ambient, UniformType.Vec3, ambient);
            Set(v, v.FogColor, UniformType.Vec3, fogColor);
            Set(v, v.Fog, UniformType.Vec3, fog);
            Set(v, v.Time, UniformType.Vec4, time);
            Set(v, v.Screen, UniformType.Vec4, screen);
        }

        static void Set(ShaderVariant v, int loc, UniformType type, Vector4 value)
        {
            if (loc >= 0) SetUniform(v.Program, loc, type, value);
        }
    }

    public void Dispose()
    {
        PresentPending();
        Painter.Dispose();
        reduced.Dispose();
        shaders.Dispose();
        meshes.Dispose();
        textures.Dispose();
        Rl.Raylib.MemFree(maps);
    }
}
