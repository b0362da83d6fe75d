namespace Rollway.Engine;

/// <summary>How an immediate-mode label looks: size in pixels, colour, alignment in its rectangle, and an optional backing.</summary>
public sealed class GuiStyle
{
    public float FontSize { get; set; } = 16f;
    public Color Color { get; set; } = Color.White;
    public UiAnchor Alignment { get; set; } = UiAnchor.TopLeft;
    public bool Bold { get; set; }

    /// <summary>Clear draws no shadow; otherwise the text is drawn again, one pixel down and right, behind itself.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Clear draws no box behind the text.</summary>
    public Color Background { get; set; } = Color.Clear;
}
