using System.Globalization;
using Rollway.Engine;

namespace Rollway;

/// <summary>Sets the frame-rate target, keeps the screen awake and can draw a frame-time overlay (F3 switches it).</summary>
public class FPSDisplay : Behaviour
{
    float deltaTime;
    public bool showInfor = true;
    public int setFPS = 60;

    /// <summary>The light backing under the overlay's dark text, so that it reads over the darkest tunnel.</summary>
    public static readonly Color Backing = new(1f, 1f, 1f, 0.78f);

    readonly GuiStyle style = new() { Alignment = UiAnchor.TopLeft, Color = new Color(0, 0, 0.5f, 1) };
    readonly char[] scratch = new char[64];
    string text = "", size = "";
    int shownW, shownH;

    internal float SmoothedDelta => deltaTime;

    /// <summary>The overlay's two texts as last drawn: the frame time and the window's size.</summary>
    internal string Text => text;
    internal string SizeText => size;

    protected override void Start()
    {
        SceneObject.KeepAlive();
        Platform.TargetFrameRate = setFPS;
        Platform.SleepTimeout = Platform.NeverSleep;
    }

    protected override void Update()
    {
        // The real time the frame took, before the loop's clamp: a stall shows at its full length.
        deltaTime += (GameTime.RealDeltaTime - deltaTime) * 0.1f;
        if (Input.GetKeyDown(Key.F3)) showInfor = !showInfor;
    }

    /// <summary>The overlay's text: "{ms:0.0} ms ({fps:0.} fps)".</summary>
    internal static string Format(float delta) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", delta * 1000f, 1f / delta);

    /// <summary>Brings the texts up to date; a new string is made only when what they read changes.</summary>
    internal void Refresh()
    {
        // Formatted every frame into a scratch buffer, exactly as the format rounds, and compared with what is shown.
        if (TryFormat(deltaTime, scratch, out int n) && !text.AsSpan().SequenceEqual(scratch.AsSpan(0, n)))
            text = new string(scratch, 0, n);
        int w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        if (w != shownW || h != shownH || size.Length == 0)
        {
            shownW = w;
            shownH = h;
            size = w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);
        }
    }

    static bool TryFormat(float delta, Span<char> into, out int written)
    {
        written = 0;
        var inv = CultureInfo.InvariantCulture;
        if (!(delta * 1000f).TryFormat(into, out int a, "0.0", inv)) return false;
        " ms (".AsSpan().CopyTo(into[a..]);
        a += 5;
        if (!(1f / delta).TryFormat(into[a..], out int b, "0.", inv)) return false;
        a += b;
        if (a + 5 > into.Length) return false;
        " fps)".AsSpan().CopyTo(into[a..]);
        written = a + 5;
        return true;
    }

    protected override void OnGUI()
    {
        if (!showInfor) return;
        Refresh();
        int h = Platform.ScreenHeight;
        int fontSize = 2 * h / 100;
        style.FontSize = fontSize;
        var painter = Gui.Painter;
        if (painter == null) return;
        // The size label stands at x 250, or just after the frame time when a tall window makes that text longer.
        float gap = fontSize * 0.6f;
        float timeWidth = painter.MeasureText(text, fontSize).X;
        float sizeAt = Math.Max(250f, timeWidth + gap);
        float sizeWidth = painter.MeasureText(size, fontSize).X;
        Gui.Box(new Rect(0, 0, sizeAt + sizeWidth + gap, fontSize), Backing, 0f);
        Gui.Label(new Rect(0, 0, Platform.ScreenWidth, fontSize), text, style);
        Gui.Label(new Rect(sizeAt, 0, Platform.ScreenWidth, fontSize), size, style);
    }
}
