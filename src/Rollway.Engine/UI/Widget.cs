using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Something a canvas draws on a widget object. The canvas lays the object's <see cref="UiRect"/> out, hands the result
/// to each enabled widget on it, then draws them in component order, before the object's children.
/// </summary>
public abstract class Widget : Behaviour
{
    bool failed;

    /// <summary>Whether the pointer stops here: a hit on it counts as over the UI and keeps the press from widgets and canvases below.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The widget's rectangle in window pixels at the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference unit at the last layout, animation scale included.</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Opacity inherited down the tree at the last layout.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>True when the last layout reached this widget (its objects active, the widget enabled, under a live canvas).</summary>
    public bool IsShown => system != null && pass == system.Pass;

    internal Rect clip;
    internal bool clipped;
    internal int pass = -1;
    internal UiSystem? system;

    /// <summary>Whether the object's children are clipped to this widget's rectangle.</summary>
    internal virtual bool ClipsChildren => false;

    /// <summary>A shift in reference units for the object's children (a pressed button pushes its label down).</summary>
    internal virtual Vector2 ChildOffset => Vector2.Zero;

    /// <summary>An opacity factor for the object's children (a disabled button dims its caption).</summary>
    internal virtual float ChildAlpha => 1f;

    /// <summary>True when the point (window pixels) is on the widget and not clipped away.</summary>
    public bool HitTest(Vector2 point) => ScreenRect.Contains(point) && (!clipped || clip.Contains(point));

    /// <summary>Draws the widget into <see cref="ScreenRect"/>.</summary>
    protected abstract void OnDraw(IUiPainter painter);

    internal void Draw(IUiPainter painter)
    {
        try { OnDraw(painter); }
        catch (Exception e)
        {
            // One report per widget: a broken widget would otherwise fill the log at the frame rate.
            if (!failed) Log.Error($"{GetType().Name} on {SceneObject.Name} failed to draw: {e}");
            failed = true;
        }
    }

    /// <summary>Reference units to pixels at this widget's scale.</summary>
    protected float Px(float referenceUnits) => referenceUnits * PixelScale;

    /// <summary>A colour with the inherited opacity applied.</summary>
    protected Color Faded(Color c) => new(c.R, c.G, c.B, c.A * Alpha);

    /// <summary>The painter that measures text outside drawing (the last one that drew, or a fixed-width stand-in headless).</summary>
    protected IUiPainter Measurer => UiSystem.MeasurePainter;
}
