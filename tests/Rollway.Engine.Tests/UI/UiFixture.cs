using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.UI;

/// <summary>A headless engine with a window of a chosen size, a recording painter and pointer helpers.</summary>
sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();

    public void Dispose() => Host.Dispose();
    public readonly RecordingPainter Painter = new();

    public UiFixture(int width = 540, int height = 960) => Resize(width, height);

    public ScriptedInput In => Host.ScriptedInput;

    public void Resize(int width, int height)
    {
        Host.HeadlessPlatform.ScreenWidth = width;
        Host.HeadlessPlatform.ScreenHeight = height;
    }

    /// <summary>A 540×960 canvas with the default scaling.</summary>
    public Canvas Canvas(int sortOrder = 0) => UiBuild.Canvas("Canvas" + sortOrder, sortOrder);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Moves the pointer, presses, and releases on the next frame (after <paramref name="releaseAt"/> if given).</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        In.MousePosition = at;
        In.SetMouse(MouseButton.Left, true);
        Step();
        In.MousePosition = releaseAt ?? at;
        In.SetMouse(MouseButton.Left, false);
        Step();
    }

    public void Hover(Vector2 at)
    {
        In.MousePosition = at;
        Step();
    }

    /// <summary>Presses a key for one frame and lets it up for the next, as a person's taps are.</summary>
    public void Tap(Key key)
    {
        In.Tap(key);
        Step(2);
    }

    public void Type(string text)
    {
        In.Type(text);
        Step();
    }

    /// <summary>Draws one frame's UI into a fresh recording.</summary>
    public RecordingPainter Draw()
    {
        Painter.Clear();
        Rollway.Engine.Canvas.DrawAll(Painter);
        Assert.Equal(0, Painter.ClipDepth);
        return Painter;
    }
}
