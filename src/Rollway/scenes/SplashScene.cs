/*
 * Lays out the splash in a single iterator step: first an object with the setup components and the
 * persistent ad objects, then a tagged camera, then a canvas whose progress label is handed to
 * FlashScreen.
 */
using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The first scene: the title and the loading percentage while the gameplay scene loads in the background.</summary>
public static class SplashScene
{
    /// <summary>
    /// Calling this creates nothing by itself: as an iterator, its body runs only at the first
    /// MoveNext, straight through to the one yield at the end.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        var setup = new SceneObject("SetupGameValue");
        setup.AddComponent<SetupGameValue>();
        setup.AddComponent<FPSDisplay>(f => f.showInfor = false);
        AdSetup.BuildPersistent();

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.BackgroundColor = UiTheme.Background);

        var canvas = Canvas("Splash");
        var root = canvas.SceneObject;
        Panel(root, "Background", UiRect.Fill(), UiTheme.Background, 0f);
        Title(root, "Title", UiRect.At(UiAnchor.Center, 0, -60, 500, 120), "ROLLWAY", 96);
        Label(root, "Tagline", UiRect.At(UiAnchor.Center, 0, 20, 480, 40), "ROLL  ·  DODGE  ·  GO FURTHER", 26, color: Color.FromHex("#5FD8FF"));
        var progress = Label(root, "Progress", UiRect.At(UiAnchor.Center, 0, 120, 300, 60), "", 40, color: UiTheme.Accent);
        progress.Bold = true;
        // The label was made with empty text, so no percentage shows until something writes
        // through progressText.
        root.AddComponent<FlashScreen>(f => f.progressText = progress);
        yield return 1f;
    }
}
