using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Text in the widget's rectangle: aligned, optionally wrapped at word breaks or shrunk to fit, with an optional drop
/// shadow; what does not fit the rectangle ends in an ellipsis.
/// </summary>
public sealed class Label : Widget
{
    readonly TextLayout layout = new();

    public string Text { get; set; } = "";

    /// <summary>In reference units.</summary>
    public float FontSize { get; set; } = UiTheme.BodySize;

    public Color Color { get; set; } = UiTheme.Text;
    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Bold { get; set; }

    /// <summary>Breaks lines between words to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Makes the type smaller, down to <see cref="MinFontSize"/>, until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Clear draws no shadow.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>In reference units.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 3f);

    public Label() => BlocksPointer = false;

    /// <summary>The font size in reference units after shrinking, at the last draw.</summary>
    public float FittedFontSize => layout.FontSize;

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        float ps = PixelScale;
        layout.Update(Text, FontSize, r.Width / ps, r.Height / ps, Wrap, ShrinkToFit, MinFontSize, LineSpacing, painter, Bold);
        int n = layout.LineCount;
        float px = layout.FontSize * ps, lineStep = px * LineSpacing;
        float total = n == 0 ? 0f : (n - 1) * lineStep + px;
        float y = TextAlign.Y(VerticalAlign, r, total);
        bool shadow = ShadowColor.A > 0f;
        var shadowShift = ShadowOffset * ps;
        var color = Faded(Color);
        for (int i = 0; i < n; i++, y += lineStep)
        {
            string line = layout.Line(i);
            if (line.Length == 0) continue;
            float w = painter.MeasureText(line, px, Bold).X;
            float x = TextAlign.X(HorizontalAlign, r, w);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow) painter.DrawText(line, at + shadowShift, px, Faded(ShadowColor), Bold);
            painter.DrawText(line, at, px, color, Bold);
        }
    }
}
