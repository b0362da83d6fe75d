using System.Globalization;
using Rollway.Engine;

namespace Rollway;

/// <summary>Sets the frame-rate target, keeps the screen awake and can draw a frame-time overlay (F3 switches it).</summary>
public class FPSDisplay : Behaviour
{
    float deltaTime;
    public bool showInfor = true;
    public int setFPS = 60;

    readonly GuiStyle style = new() { Alignment = UiAnchor.TopLeft, Color = new Color(0, 0, 0.5f, 1) };
    string text = "", resolution = "";
    int shownMs = -1, shownFps = -1, shownW, shownH;

    internal float SmoothedDelta => deltaTime;

    protected override void Start()
    {
        SceneObject.KeepAlive();
        Platform.TargetFrameRate = setFPS;
        Platform.SleepTimeout = Platform.NeverSleep;
    }

    protected override void Update()
    {
        deltaTime += (GameTime.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (Input.GetKeyDown(Key.F3)) showInfor = !showInfor;
    }

    /// <summary>The overlay's text: "{ms:0.0} ms ({fps:0.} fps)".</summary>
    internal static string Format(float delta) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", delta * 1000f, 1f / delta);

    protected override void OnGUI()
    {
        if (!showInfor) return;
        int w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        int size = 2 * h / 100;
        style.FontSize = size;
        // Rebuild the texts only when what they show changes (tenths of a millisecond, whole frames per second).
        int ms = (int)(deltaTime * 10000f), fps = deltaTime > 0 ? (int)MathF.Round(1f / deltaTime) : 0;
        if (ms != shownMs || fps != shownFps) { shownMs = ms; shownFps = fps; text = Format(deltaTime); }
        var res = Platform.DisplayResolution;
        if (res.Width != shownW || res.Height != shownH) { shownW = res.Width; shownH = res.Height; resolution = res.Width + "x" + res.Height; }
        Gui.Label(new Rect(0, 0, w, size), text, style);
        Gui.Label(new Rect(250, 0, w, size), resolution, style);
    }
}
