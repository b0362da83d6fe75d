using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// An off-screen colour and depth target at a fraction of the screen's size, for the frame's background, and the
/// pass that lays it, scaled up bilinearly, behind what is already on the screen.
/// </summary>
sealed unsafe class ReducedTarget : IDisposable
{
    const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    const int FilterLinear = 0x2601, ClampToEdge = 0x812F;
    const int AttachColor0 = 0, AttachDepth = 100, AttachTexture2D = 100, AttachRenderBuffer = 200;

    const string CompositeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            // On the far plane: only where nothing has been drawn yet.
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    const string CompositeFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, uv).rgb, 1.0);
        }
        """;

    uint fbo, color, depth;
    (int, int) failed;
    Rl.Shader composite;
    bool compositeTried;

    /// <summary>The target's size in pixels; 0 × 0 before the first <see cref="Fit"/> or when it could not be made.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The target's size for a screen and a scale: each side scaled and rounded, at least one pixel.</summary>
    public static (int Width, int Height) SizeFor(int screenWidth, int screenHeight, float scale) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));

    /// <summary>Makes (or remakes, after a resize or a new scale) the target; false when the driver cannot give one.</summary>
    public bool Fit(int screenWidth, int screenHeight, float scale)
    {
        var (w, h) = SizeFor(screenWidth, screenHeight, scale);
        if (fbo != 0 && w == Width && h == Height) return true;
        if (failed == (w, h)) return false; // not tried again (nor warned of again) until the size changes
        Release();
        failed = (w, h);
        if (!EnsureComposite()) return false;
        fbo = Rl.Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        color = Rl.Rlgl.LoadTexture(null, w, h, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        depth = Rl.Rlgl.LoadTextureDepth(w, h, true);
        Rl.Rlgl.TextureParameters(color, TextureMinFilter, FilterLinear);
        Rl.Rlgl.TextureParameters(color, TextureMagFilter, FilterLinear);
        Rl.Rlgl.TextureParameters(color, TextureWrapS, ClampToEdge);
        Rl.Rlgl.TextureParameters(color, TextureWrapT, ClampToEdge);
        Rl.Rlgl.FramebufferAttach(fbo, color, (Rl.FramebufferAttachType)AttachColor0, (Rl.FramebufferAttachTextureType)AttachTexture2D, 0);
        Rl.Rlgl.FramebufferAttach(fbo, depth, (Rl.FramebufferAttachType)AttachDepth, (Rl.FramebufferAttachTextureType)AttachRenderBuffer, 0);
        if (color == 0 || depth == 0 || !Rl.Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning($"an off-screen target of {w} x {h} could not be made; drawing the background at full size");
            Release();
            return false;
        }
        Width = w;
        Height = h;
        failed = default;
        return true;
    }

    bool EnsureComposite()
    {
        if (compositeTried) return composite.Id != 0;
        compositeTried = true;
        composite = Rl.Raylib.LoadShaderFromMemory(CompositeVertex, CompositeFragment);
        if (composite.Id == 0 || composite.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            Log.Warning("the background's composite shader did not compile; drawing the background at full size");
            composite = default;
            return false;
        }
        return true;
    }

    /// <summary>Draws into the target from here on, cleared to the background colour and the far depth.</summary>
    public void Begin(Color background)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableFramebuffer(fbo);
        Rl.Rlgl.Viewport(0, 0, Width, Height);
        Rl.Rlgl.EnableDepthMask();
        var c = RaylibConvert.ToRl(background);
        Rl.Rlgl.ClearColor(c.R, c.G, c.B, 255);
        Rl.Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the screen (the rasteriser goes on filling the target meanwhile).</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableFramebuffer();
        Rl.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>
    /// The target scaled up over the screen wherever nothing has been drawn yet (depth-tested on the far plane,
    /// leaving the depth as it was), so that what is already there stands before it.
    /// </summary>
    public void Composite(int screenWidth, int screenHeight)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableColorBlend();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.DisableDepthMask();
        Rl.Raylib.BeginShaderMode(composite);
        Rl.Rlgl.SetTexture(color);
        Rl.Rlgl.Begin(7); // quads
        Rl.Rlgl.Color4ub(255, 255, 255, 255);
        Rl.Rlgl.TexCoord2f(0, 0); Rl.Rlgl.Vertex2f(-1, -1);
        Rl.Rlgl.TexCoord2f(1, 0); Rl.Rlgl.Vertex2f(1, -1);
        Rl.Rlgl.TexCoord2f(1, 1); Rl.Rlgl.Vertex2f(1, 1);
        Rl.Rlgl.TexCoord2f(0, 1); Rl.Rlgl.Vertex2f(-1, 1);
        Rl.Rlgl.End();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.EnableDepthMask();
    }

    void Release()
    {
        // Unloading the frame buffer also deletes the depth buffer attached to it.
        if (fbo != 0) Rl.Rlgl.UnloadFramebuffer(fbo);
        if (color != 0) Rl.Rlgl.UnloadTexture(color);
        fbo = color = depth = 0;
        Width = Height = 0;
    }

    public void Dispose()
    {
        Release();
        if (composite.Id != 0) Rl.Raylib.UnloadShader(composite);
        composite = default;
    }
}
