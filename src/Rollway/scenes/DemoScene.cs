/*
 * Builds the whole demo from code, with no asset it cannot do without. Build sets the fog and
 * light, places the camera, sun and bend, then adds the grid, the tube and the ball, and last the
 * widgets, since those need the bend controller and the ball's trail to act on. After that the
 * scene runs by itself: small behaviours nested here turn the cubes, move the ball, scroll the
 * tube and fill the cooldown, most of them straight from the game's clock. A missing shader leaves
 * out only the part that draws with it, and the rest still stands.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Scenes;

/// <summary>
/// A look at every engine service at once (<c>--scene demo</c>): a lit grid of cubes curving away under the world
/// bend, a see-through textured tube around it, a ball leaving a trail, fog, and the widgets.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The tube's length and the ball's path are worked out from these as well as the grid, so
    /// changing one moves all three together. With 7 columns and a spacing of 3, the cube centres
    /// run from -9 to 9 across and, over 24 rows, from 0 to 69 along z.
    /// </summary>
    public const int Columns = 7, Rows = 24;
    public const float Spacing = 3f;

    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.05f, 0.07f, 0.16f);
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 90f;
        RenderSettings.AmbientColor = new Color(0.3f, 0.32f, 0.4f);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The background takes the fog's colour, so cubes fade into it instead of standing out as
        // silhouettes; the fog colour must therefore be set before this.
        camera.AddComponent<Camera>(c => { c.BackgroundColor = RenderSettings.FogColor; c.FieldOfView = 60f; c.Far = 400f; });
        camera.Transform.Position = new Vector3(0, 8f, -12f);
        camera.Transform.LookAt(new Vector3(0, 0, 14f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.95f, 0.85f); l.Intensity = 1.1f; });
        sun.Transform.EulerAngles = new Vector3(40f, 25f, 0f);

        // These are the values the slider gives at its starting position of 0.5 (0.005 × 0.5 and
        // -0.004 × 0.5), so the first touch of the slider does not make the world jump. Change the
        // two places together.
        var bend = new SceneObject("World Bend").AddComponent<BendController>(b => { b.BendX = 0.0025f; b.BendY = -0.002f; });

        BuildGrid();
        BuildTube();
        var trail = BuildBall();
        BuildScreen(bend, trail);
    }

    /// <summary>One of each widget, wired to the scene: the slider bends the world, the switch turns the trail (when there is a ball) on and off.</summary>
    static void BuildScreen(BendController bend, TrailRenderer? trail)
    {
        var canvas = UiBuild.Canvas("Demo Screen").SceneObject;
        var top = UiBuild.Panel(canvas, "Top", UiRect.TopBand(16, 84, 16)).SceneObject;
        UiBuild.Title(top, "Title", UiRect.Inset(20, 8, 200, 8), "ROLLWAY", 46f);
        UiBuild.RichLabel(top, "Distance", UiRect.At(UiAnchor.MiddleRight, -20, 0, 200, 50), "<color=#FFC53D><b>1234</b></color> m", 34f);

        var card = UiBuild.Card(canvas, "Controls", UiRect.BottomBand(16, 300, 16)).SceneObject;
        UiBuild.Label(card, "Bend Label", UiRect.At(UiAnchor.TopLeft, 24, 18, 200, 36), "World bend", 26f, HorizontalAlign.Left);
        // The slider's 0 to 1 is scaled to both bends at once, which keeps them in the same
        // proportion; 0 is a flat world.
        var slider = UiBuild.Slider(card, "Bend", UiRect.At(UiAnchor.TopLeft, 24, 60, 300, 40), 0f, 1f, 0.5f,
            v => { bend.BendX = 0.005f * v; bend.BendY = -0.004f * v; });
        UiBuild.Label(card, "Trail Label", UiRect.At(UiAnchor.TopRight, -110, 18, 120, 36), "Trail", 26f, HorizontalAlign.Left);
        // The switch starts on and is built even without a ball; then the null check makes it do
        // nothing.
        UiBuild.Toggle(card, "Trail", UiRect.At(UiAnchor.TopRight, -24, 60, 90, 44), true, on => { if (trail != null) trail.Emitting = on; });
        UiBuild.TextInput(card, "Name", UiRect.At(UiAnchor.TopLeft, 24, 122, 300, 56), "Your name", 16);
        var cooldown = UiBuild.FilledImage(card, "Cooldown", UiRect.At(UiAnchor.TopRight, -24, 118, 64, 64), FillMethod.Radial360, UiTheme.Accent, 0.7f);
        cooldown.BackgroundColor = UiTheme.Track;
        UiBuild.Image(card, "Picture", UiRect.At(UiAnchor.TopRight, -104, 118, 64, 64), Checker());
        var click = new AudioClip("click", Beep(), 44100);
        var speaker = card.AddComponent<AudioSource>();
        // The press only moves the slider to 0 and leaves the bend to the slider's own callback,
        // so the handle and the world cannot disagree.
        UiBuild.Button(card, "Straighten", UiRect.BottomBand(22, 72, 24), "Straighten", () =>
        {
            speaker.PlayOneShot(click);
            slider.Value = 0f;
        });
        card.AddComponent(new Cooldown(cooldown));
        canvas.AddComponent<FrameTimeOverlay>();
    }

    static float[] Beep()
    {
        // 4410 samples at 44100 a second make a tenth of a second of an 880 Hz tone. The last
        // factor falls in a straight line from 1 to almost 0, so the sound does not break off with
        // a pop.
        var s = new float[4410];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 880f / 44100f) * (1f - i / (float)s.Length);
        return s;
    }

    static void BuildGrid()
    {
        var shader = Shader.Find("Standard");
        if (shader == null) return;
        var shared = new Material(shader) { Name = "Demo Cube" };
        shared.MainTexture = Checker();
        shared.MainTextureScale = new Vector2(2, 2);
        // Copied from the plain cube material, so the texture and its scale have to be set on that
        // one first.
        var glow = new Material(shared) { Name = "Demo Glow Cube" };
        glow.EnableKeyword("_EMISSION");
        glow.SetColor("_EmissionColor", new Color(0.35f, 0.15f, 0f));
        var grid = new SceneObject("Grid");
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                var cube = new SceneObject($"Cube {row}-{col}", grid.Transform);
                // Subtracting half of Columns - 1 centres the row on x = 0: column 0 lands at -9,
                // column 3 at 0 and column 6 at 9.
                cube.Transform.LocalPosition = new Vector3((col - (Columns - 1) / 2f) * Spacing, 0, row * Spacing);
                cube.Transform.LocalScale = new Vector3(1.3f);
                var r = cube.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.SharedCube; m.SharedMaterial = (row + col) % 5 == 0 ? glow : shared; });
                // Every third row gets its own colour through a per-renderer copy of the material.
                if (row % 3 == 0 && r.Material is { } own) own.Color = Color.Lerp(new Color(0.4f, 0.8f, 1f), new Color(1f, 0.5f, 0.3f), col / (float)(Columns - 1));
                // Five speeds from 20 to 48 degrees a second, picked by the cube's running number:
                // row 1, column 0 is number 7, remainder 2, so 34.
                cube.AddComponent<Spin>(s => s.DegreesPerSecond = 20f + 7f * ((row * Columns + col) % 5));
            }
    }

    static void BuildTube()
    {
        var shader = Shader.Find("Vortubia/Vortube2Alpha");
        var capShader = Shader.Find("Vortubia/TunnelCapAlpha");
        // The wall and the caps belong to one mesh, so without either shader the tube is left out
        // altogether.
        if (shader == null || capShader == null) return;
        var tube = new SceneObject("Tube");
        // The mesh reaches from -1 to 1 along z, so the z scale is half the length: centre 34 and
        // scale 42 put the tube from -8 to 76, past both ends of the grid.
        tube.Transform.Position = new Vector3(0, 1f, Rows * Spacing * 0.5f - 2f);
        tube.Transform.LocalScale = new Vector3(14f, 10f, Rows * Spacing * 0.5f + 6f);
        var wall = new Material(shader) { Name = "Demo Tube" };
        var stripes = Resources.HasTexture("Textures/stripes") ? Resources.LoadTexture("Textures/stripes") : Stripes();
        wall.SetTexture("_TunnelTex1", stripes);
        wall.SetTexture("_TunnelTex2", stripes);
        // Scroll rewrites this vector and the next every frame, changing the first two numbers and
        // repeating the last two; a new value for those last two must be set there too.
        wall.SetVector("_Params1", new Vector4(0, 0, 0.002f, 1.2f));
        wall.SetVector("_Params2", new Vector4(0.5f, 0.25f, -0.003f, 0.9f));
        wall.SetVector("_Params5", new Vector4(0.9f, 0.5f, 0, 0));
        wall.SetVector("_MixParams", new Vector4(90f, 8f, 4f, 1f));
        wall.SetColor("_BackgroundColor", new Color(0.5f, 0.9f, 1f, 0.6f));
        wall.SetKeywords(new[] { "TUNNEL_LAYER_COUNT_2" });
        var cap = new Material(capShader) { Name = "Demo Tube Cap" };
        cap.SetColor("_BackgroundColor", new Color(0.5f, 0.9f, 1f, 0.5f));
        // The materials go by sub-mesh: the wall is 0, the two caps 1 and 2.
        tube.AddComponent<MeshRenderer>(m => { m.Mesh = Tube(16); m.SharedMaterials = new[] { wall, cap, cap }; m.CastShadows = false; m.ReceiveShadows = false; });
        tube.AddComponent(new Scroll(wall));
    }

    /// <summary>The ball and its trail; null when there is no shader to draw it with.</summary>
    static TrailRenderer? BuildBall()
    {
        var shader = Shader.Find("Standard");
        if (shader == null) return null;
        var ball = new SceneObject("Ball");
        var mat = new Material(shader) { Name = "Demo Ball", Color = new Color(1f, 0.25f, 0.3f) };
        ball.AddComponent<MeshRenderer>(m => { m.Mesh = Primitives.SharedSphere; m.SharedMaterial = mat; });
        ball.Transform.LocalScale = new Vector3(1.2f);
        var trail = ball.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 1.2f;
            t.StartWidth = 0.9f;
            t.EndWidth = 0.05f;
            t.StartColor = new Color(1f, 0.85f, 0.2f, 0.95f);
            t.EndColor = new Color(1f, 0.2f, 0.4f, 0f);
        });
        ball.AddComponent<Weave>();
        return trail;
    }

    /// <summary>The tunnel's tube shape: radius 1 along z from -1 to 1, the wall as sub-mesh 0 and the two caps as 1 and 2.</summary>
    internal static Mesh Tube(int sides)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        // One pair of points more than there are sides: the last pair lies on the first but has
        // texture coordinate 1 instead of 0, so the texture closes without running backwards
        // across the last side.
        for (int j = 0; j <= sides; j++)
        {
            float a = j * MathF.PI * 2f / sides + MathF.PI / 4f;
            v.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), -1f)); uv.Add(new Vector2(0, j / (float)sides));
            v.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), 1f)); uv.Add(new Vector2(1, j / (float)sides));
        }
        // The centres of the caps follow the ring points: with 16 sides there are 34 of those, so
        // the centres are 34 and 35.
        int n = v.Count;
        v.Add(new Vector3(0, 0, -1)); uv.Add(Vector2.Zero);
        v.Add(new Vector3(0, 0, 1)); uv.Add(Vector2.Zero);
        var wall = new List<int>();
        var start = new List<int>();
        var end = new List<int>();
        for (int q = 0; q < sides; q++)
        {
            // Even indices lie at z = -1 and odd ones at z = 1, so side 0 uses points 0 to 3 and
            // side 1 points 2 to 5. Both caps run round in the same direction, so they face the
            // same way along z, not each outwards.
            int b = 2 * q;
            wall.AddRange(new[] { b, b + 1, b + 2, b + 2, b + 1, b + 3 });
            start.AddRange(new[] { b, b + 2, n });
            end.AddRange(new[] { b + 1, b + 3, n + 1 });
        }
        var mesh = new Mesh("Tube") { SubMeshCount = 3 };
        mesh.SetVertices(v);
        mesh.SetUVs(uv);
        mesh.SetTriangles(wall, 0);
        mesh.SetTriangles(start, 1);
        mesh.SetTriangles(end, 2);
        mesh.RecalculateNormals();
        return mesh;
    }

    static Texture2D Checker()
    {
        var t = new Texture2D(64, 64, "Demo/checker");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Squares of 16 pixels, four to a side, with the first row and column of each
                // darkened by 60 as a grid line. The smallest channel is 120, so the subtraction
                // cannot wrap round.
                bool on = ((x / 16) + (y / 16)) % 2 == 0;
                byte edge = (byte)(x % 16 == 0 || y % 16 == 0 ? 60 : 0);
                t.SetPixel(x, y, on ? new Color32((byte)(235 - edge), (byte)(235 - edge), (byte)(240 - edge)) : new Color32((byte)(120 - edge), (byte)(150 - edge), (byte)(200 - edge)));
            }
        t.Apply();
        return t;
    }

    static Texture2D Stripes()
    {
        var t = new Texture2D(64, 64, "Demo/stripes");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The wave repeats every 16 pixels across and every 32 up, both of which divide
                // 64, so the slanted stripes meet at the texture's edges. At x = 4, y = 0 it peaks
                // with s = 1, white and opaque; at x = 12 s is 0, blue with an alpha of 80.
                float s = 0.5f + 0.5f * MathF.Sin((x + y * 0.5f) / 64f * MathF.PI * 8f);
                byte c = (byte)(s * s * 255);
                t.SetPixel(x, y, new Color32(c, c, 255, (byte)(80 + s * 175)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Turns its object about its own up axis.</summary>
    internal sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Besides the turn about y there is a roll about z at three tenths of the speed, so a cube
        /// at 20 degrees a second also rolls 6.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * GameTime.DeltaTime, DegreesPerSecond * 0.3f * GameTime.DeltaTime));
    }

    /// <summary>Moves the ball along the grid and back, weaving from side to side.</summary>
    internal sealed class Weave : Behaviour
    {
        protected override void Update()
        {
            float t = GameTime.Time;
            // The cosine term swings between 0 and 1, taking z from 2 to 62 and back in about 18
            // seconds, short of the grid's last row at 69. The place is worked out from the time
            // alone, so uneven frames add no drift.
            float z = (0.5f - 0.5f * MathF.Cos(t * 0.35f)) * (Rows - 4) * Spacing + 2f;
            Transform.Position = new Vector3(MathF.Sin(t * 1.7f) * Spacing * 2.2f, 2.2f + 0.6f * MathF.Sin(t * 3.1f), z);
        }
    }

    /// <summary>Runs the radial fill round and round, like a power-up's cooldown.</summary>
    internal sealed class Cooldown : Behaviour
    {
        readonly FilledImage fill;

        public Cooldown(FilledImage fill) => this.fill = fill;

        /// <summary>
        /// A quarter turn a second: at 5 seconds 1.25 wraps to 0.25.
        /// </summary>
        protected override void Update() => fill.FillAmount = Mathf.Repeat(GameTime.Time * 0.25f, 1f);
    }

    /// <summary>The frame-time overlay, drawn through the immediate-mode hook; its text is renewed four times a second.</summary>
    internal sealed class FrameTimeOverlay : Behaviour
    {
        readonly GuiStyle style = new() { FontSize = 18f, Color = Color.White, ShadowColor = new Color(0, 0, 0, 0.6f) };
        /// <summary>
        /// The longest text takes 21 characters: two numbers of up to five digits, the point and
        /// its decimal, and the two units. Longer units need a check against this length.
        /// </summary>
        readonly char[] text = new char[32];
        float smoothed = 1f / 60f;
        /// <summary>
        /// Set before the clock's start, so the first draw already makes the text.
        /// </summary>
        double renewedAt = -1;
        string shown = "";

        protected override void OnGUI()
        {
            // Each draw moves the average a twentieth of the way to the latest frame, which
            // steadies the numbers. The floor of 0.1 ms keeps the average above zero for the
            // division below.
            smoothed = Mathf.Lerp(smoothed, Math.Max(GameTime.UnscaledDeltaTime, 1e-4f), 0.05f);
            if (GameTime.RealSeconds - renewedAt >= 0.25)
            {
                renewedAt = GameTime.RealSeconds;
                // Tenths of a millisecond as a whole number: 1/60 of a second gives 166, written
                // as 16, a point and 6.
                int n = 0, ms10 = (int)(smoothed * 10000f);
                n = Digits(ms10 / 10, n);
                text[n++] = '.';
                text[n++] = (char)('0' + ms10 % 10);
                foreach (char ch in " ms  ") text[n++] = ch;
                n = Digits((int)(1f / smoothed), n);
                foreach (char ch in " fps") text[n++] = ch;
                shown = new string(text, 0, n);
            }
            Gui.Label(new Rect(24, 112, 300, 24), shown, style);
        }

        /// <summary>
        /// Writes v at position n without allocating and returns the next free position. The digits
        /// come out last first and are then reversed; the loop runs at least once, so 0 still gives
        /// a digit, and the clamp rules out a minus sign and a sixth digit.
        /// </summary>
        int Digits(int v, int n)
        {
            v = Math.Clamp(v, 0, 99999);
            int start = n;
            do { text[n++] = (char)('0' + v % 10); v /= 10; } while (v > 0);
            Array.Reverse(text, start, n - start);
            return n;
        }
    }

    /// <summary>Scrolls and turns the tube's two layers.</summary>
    internal sealed class Scroll : Behaviour
    {
        static readonly int Params1 = Shader.PropertyToID("_Params1"), Params2 = Shader.PropertyToID("_Params2");
        readonly Material material;

        public Scroll(Material material) => this.material = material;

        protected override void Update()
        {
            float t = GameTime.Time;
            material.SetVector(Params1, new Vector4(t * 0.15f, t * 0.05f, 0.002f, 1.2f));
            material.SetVector(Params2, new Vector4(t * 0.4f, -t * 0.08f, -0.003f, 0.9f));
        }
    }
}
