using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The root of a screen of widgets: lays its object tree out against a reference resolution scaled to the window,
/// routes the pointer to it and draws it. Canvases stack by <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal readonly List<Widget> hitList = new(32);
    internal int order;
    UiSystem? system;

    /// <summary>The width the layout is designed for, in reference units (a portrait phone screen by default).</summary>
    public float ReferenceWidth { get; set; } = 540f;

    public float ReferenceHeight { get; set; } = 960f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ShrinkToFit;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: pixels per reference unit.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Higher canvases draw later and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference unit at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The window's size in reference units at the last layout.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Pixels per reference unit for a window of this size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        float rw = Math.Max(1, screenWidth) / Math.Max(1f, ReferenceWidth);
        float rh = Math.Max(1, screenHeight) / Math.Max(1f, ReferenceHeight);
        return ScaleMode switch
        {
            CanvasScaleMode.MatchWidthOrHeight => MathF.Exp(Mathf.Lerp(MathF.Log(rw), MathF.Log(rh), MatchWidthOrHeight)),
            CanvasScaleMode.ConstantPixelSize => Math.Max(1e-3f, ConstantScale),
            _ => Math.Min(rw, rh),
        };
    }

    /// <summary>A window point in reference units of this canvas (top-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    protected internal override void OnEnable()
    {
        system = UiSystem.Of(GameEngine.Current);
        system?.Add(this);
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    protected internal override void Update() => system?.Tick();

    /// <summary>Lays every live canvas out now, so that rectangles read back at once (the UI pass and drawing do it each frame).</summary>
    public static void LayoutAll() => UiSystem.Find()?.LayoutNow();

    /// <summary>Draws every live canvas of the running engine, lowest sort order first; the renderer calls it once a frame after the world.</summary>
    public static void DrawAll(IUiPainter painter) => UiSystem.Find()?.DrawAll(painter);

    /// <summary>True when the pointer is over a widget that blocks it, or a press on the UI is held: gameplay should ignore the pointer.</summary>
    public static bool IsPointerOverUi => UiSystem.Find()?.IsPointerOverUi(Input.MousePosition) ?? false;

    /// <summary>True when a window point is over a widget that blocks the pointer.</summary>
    public static bool IsPointOverUi(Vector2 screenPoint) => UiSystem.Find()?.HitTest(screenPoint) != null;

    /// <summary>The text entry that has the keyboard, if any.</summary>
    public static TextInput? FocusedInput => UiSystem.Find()?.Focused;

    // ---- layout and drawing, one walk over the tree ----------------------------------------------------

    internal void Walk(IUiPainter? painter, UiSystem sys)
    {
        hitList.Clear();
        if (sys == null) return;
        int w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        ScaleFactor = ComputeScale(w, h);
        Size = new Vector2(w, h) / ScaleFactor;
        var screen = new Rect(0, 0, w, h);
        WalkNode(SceneObject, screen, null, UiXform.Identity, 1f, screen, false, painter, sys);
    }

    void WalkNode(SceneObject obj, Rect parentLayout, UiStack? stack, UiXform parentX, float parentAlpha,
        Rect clip, bool clipped, IUiPainter? painter, UiSystem sys)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        if (obj != SceneObject && obj.GetComponent<Canvas>() != null) return; // a nested canvas lays itself out
        float scale = ScaleFactor;
        var ui = obj.GetComponent<UiRect>();
        Rect layout = parentLayout;
        UiXform x = parentX;
        float alpha = parentAlpha;
        if (ui != null)
        {
            layout = stack != null ? stack.Place(parentLayout, ui, scale) : ui.Compute(parentLayout, scale);
            if (ui.Scale != Vector2.One || ui.Offset != Vector2.Zero)
            {
                var pivot = layout.Position + ui.Pivot * layout.Size;
                x = parentX.Then(UiXform.About(pivot, ui.Scale, ui.Offset * scale));
            }
            alpha *= ui.Alpha;
            ui.LayoutRect = layout;
            ui.ScreenRect = x.Apply(layout);
            ui.pass = sys.Pass;
        }

        var screenRect = x.Apply(layout);
        float pixelScale = scale * x.S.Y;
        bool clipChildren = false;
        var childOffset = Vector2.Zero;
        float childAlpha = alpha;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget wg || wg.IsDestroyed || !wg.Enabled) continue;
            wg.ScreenRect = screenRect;
            wg.PixelScale = pixelScale;
            wg.Alpha = alpha;
            wg.clip = clip;
            wg.clipped = clipped;
            wg.pass = sys.Pass;
            wg.system = sys;
            if (painter != null && alpha > 0.002f) wg.Draw(painter);
            if (wg.BlocksPointer) hitList.Add(wg);
            clipChildren |= wg.ClipsChildren;
            childOffset += wg.ChildOffset;
            childAlpha *= wg.ChildAlpha;
        }

        var ch = obj.Transform.Children;
        if (ch.Count == 0) return;
        if (clipChildren)
        {
            clip = clipped ? Rect.Intersect(clip, screenRect) : screenRect;
            clipped = true;
            painter?.PushClip(clip);
        }
        if (childOffset != Vector2.Zero) x = x.Then(UiXform.Shift(childOffset * scale));

        var childStack = obj.GetComponent<UiStack>();
        if (childStack == null)
        {
            for (int i = 0; i < ch.Count; i++)
                WalkNode(ch[i].SceneObject, layout, null, x, childAlpha, clip, clipped, painter, sys);
        }
        else
        {
            var content = layout.Inset(childStack.Padding * scale);
            float cursor = childStack.Horizontal ? content.X : content.Y;
            for (int i = 0; i < ch.Count; i++)
            {
                var child = ch[i].SceneObject;
                var childUi = child.ActiveSelf ? child.GetComponent<UiRect>() : null;
                if (childUi == null) { WalkNode(child, content, null, x, childAlpha, clip, clipped, painter, sys); continue; }
                var slot = childStack.Slot(content, childUi, scale, ref cursor);
                WalkNode(child, slot, childStack, x, childAlpha, clip, clipped, painter, sys);
            }
        }
        if (clipChildren) painter?.PopClip();
    }
}
