using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Where a widget object sits inside its parent, in reference units: anchors (0..1 of the parent, y down), a pivot,
/// an offset of the pivot from the anchors and a size added to the anchors' span; plus a visual pose (scale, alpha, shift)
/// that animators change and that children inherit.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Top-left anchor as a fraction of the parent (0,0 top-left, 1,1 bottom-right).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Bottom-right anchor; equal to <see cref="AnchorMin"/> for a fixed-size widget, apart for one that stretches.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget (0..1 of its own size) that <see cref="AnchoredPosition"/> places, and that scaling keeps still.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in reference units (y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in reference units beyond the anchors' span: the whole size for fixed anchors, a negative inset for stretched ones.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Visual scale about the pivot; children scale with it, and so does hit-testing.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Opacity, multiplied down the tree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Visual shift in reference units, applied after layout (animations slide and shake with it).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Where the widget was last laid out, in window pixels, before the pose.</summary>
    public Rect LayoutRect { get; internal set; }

    /// <summary>Where the widget was last drawn or hit-tested, in window pixels, after scale and shift.</summary>
    public Rect ScreenRect { get; internal set; }

    internal int pass = -1;

    /// <summary>Lays the rectangle out inside a parent rectangle in pixels; <paramref name="scale"/> is pixels per reference unit.</summary>
    public Rect Compute(Rect parent, float scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X * scale, h = ay1 - ay0 + SizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * scale;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>Fills the parent.</summary>
    public static UiRect Fill() => Inset(0f, 0f, 0f, 0f);

    /// <summary>Fills the parent less a margin on every side.</summary>
    public static UiRect Fill(float margin) => Inset(margin, margin, margin, margin);

    /// <summary>Fills the parent less a margin on each side, in reference units.</summary>
    public static UiRect Inset(float left, float top, float right, float bottom) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        Pivot = new Vector2(0.5f, 0.5f),
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f),
        SizeDelta = new Vector2(-(left + right), -(top + bottom)),
    };

    /// <summary>
    /// A fixed-size widget at one of the parent's nine points, with its pivot on the same point of itself:
    /// At(TopCenter, (0, 40), (400, 80)) is 400×80, centred, 40 units below the top.
    /// </summary>
    public static UiRect At(UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var a = Point(anchor);
        return new UiRect { AnchorMin = a, AnchorMax = a, Pivot = a, AnchoredPosition = position, SizeDelta = size };
    }

    public static UiRect At(UiAnchor anchor, float x, float y, float width, float height) =>
        At(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A band across the parent's whole width, <paramref name="top"/> units below its top edge.</summary>
    public static UiRect TopBand(float top, float height, float sideMargin = 0f) => new()
    {
        AnchorMin = new Vector2(0f, 0f),
        AnchorMax = new Vector2(1f, 0f),
        Pivot = new Vector2(0.5f, 0f),
        AnchoredPosition = new Vector2(0f, top),
        SizeDelta = new Vector2(-2f * sideMargin, height),
    };

    /// <summary>A band across the parent's whole width, <paramref name="bottom"/> units above its bottom edge.</summary>
    public static UiRect BottomBand(float bottom, float height, float sideMargin = 0f) => new()
    {
        AnchorMin = new Vector2(0f, 1f),
        AnchorMax = new Vector2(1f, 1f),
        Pivot = new Vector2(0.5f, 1f),
        AnchoredPosition = new Vector2(0f, -bottom),
        SizeDelta = new Vector2(-2f * sideMargin, height),
    };

    /// <summary>A column of fixed width down the middle of the parent, its whole height: a portrait layout in any window.</summary>
    public static UiRect Column(float width) => new()
    {
        AnchorMin = new Vector2(0.5f, 0f),
        AnchorMax = new Vector2(0.5f, 1f),
        Pivot = new Vector2(0.5f, 0.5f),
        AnchoredPosition = Vector2.Zero,
        SizeDelta = new Vector2(width, 0f),
    };

    /// <summary>The anchor as a fraction of a rectangle (y down).</summary>
    public static Vector2 Point(UiAnchor anchor)
    {
        int i = (int)anchor;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }

    public UiRect WithPivot(Vector2 pivot)
    {
        Pivot = pivot;
        return this;
    }

    /// <summary>Resets the visual pose (scale 1, alpha 1, no shift).</summary>
    public void ResetPose()
    {
        Scale = Vector2.One;
        Alpha = 1f;
        Offset = Vector2.Zero;
    }
}
