using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Text in the widget's rectangle: aligned, optionally wrapped at word breaks or shrunk to fit, with an optional drop
/// shadow; what does not fit the rectangle ends in an ellipsis.
/// </summary>
public sealed class Label : Widget
{
    // Made at the first draw: a label never drawn (on a hidden screen, or in a run without a window) needs none.
    TextLayout? layout;
    string? text = "";

    // A number shown through SetNumber: its characters, kept here, and the string made of them only when Text is read.
    // Made at the first SetNumber: most labels never show a number.
    char[]? chars;
    int charCount, charsVersion;
    long number;
    string suffix = "";
    string? charsText;

    public string Text
    {
        get => text ?? (charsText ??= new string(chars!, 0, charCount));
        set => text = value ?? "";
    }

    /// <summary>
    /// Shows a whole number followed by <paramref name="suffix"/> ("1234M"), written into characters the label keeps:
    /// nothing is allocated for it, whether the number changed or not, and it is drawn from those characters; a string
    /// is made of them only when <see cref="Text"/> is read. Setting <see cref="Text"/> shows that text instead.
    /// </summary>
    public void SetNumber(long value, string suffix = "")
    {
        suffix ??= "";
        if (text == null && value == number && ReferenceEquals(suffix, this.suffix)) return;
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        int length = n + suffix.Length;
        if (chars == null || chars.Length < length) chars = new char[Math.Max(24, length)];
        digits[..n].CopyTo(chars);
        suffix.AsSpan().CopyTo(chars.AsSpan(n));
        charCount = length;
        charsVersion++;
        number = value;
        this.suffix = suffix;
        charsText = null;
        text = null;
    }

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
    public float FittedFontSize => layout?.FontSize ?? 0f;

    protected override void OnDraw(IUiPainter painter)
    {
        layout ??= new TextLayout();
        var r = ScreenRect;
        float ps = PixelScale;
        // A number set through SetNumber is one line: drawn from its characters, unless it must wrap or be cut.
        if (text == null && !Wrap && layout.FitLine(chars!.AsSpan(0, charCount), charsVersion, FontSize, r.Width / ps, r.Height / ps, ShrinkToFit, MinFontSize, painter, Bold))
        {
            DrawLine(painter, chars.AsSpan(0, charCount), r, ps);
            return;
        }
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

    /// <summary>One line laid out by <see cref="TextLayout.FitLine"/>, placed and drawn as the lines of a layout are.</summary>
    void DrawLine(IUiPainter painter, ReadOnlySpan<char> line, Rect r, float ps)
    {
        if (line.IsEmpty) return;
        float px = layout!.FontSize * ps;
        float y = TextAlign.Y(VerticalAlign, r, px);
        float w = painter.MeasureText(line, px, Bold).X;
        float x = TextAlign.X(HorizontalAlign, r, w);
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (ShadowColor.A > 0f) painter.DrawText(line, at + ShadowOffset * ps, px, Faded(ShadowColor), Bold);
        painter.DrawText(line, at, px, Faded(Color), Bold);
    }
}
