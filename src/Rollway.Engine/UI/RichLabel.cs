/*
 * Draws text with inline styles in three stages, driven from OnDraw: Parse has RichText split the
 * string into styled pieces, Lay groups the pieces into lines, and the drawing loop aligns each
 * line and paints it. Parse and Lay keep their results until their inputs change. Parse must run
 * before Lay, because it discards the layout when it replaces the pieces. Line ends are found in
 * reference units, while drawing measures the text again at its pixel size.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Text with inline styles: &lt;color=#ff0&gt;…&lt;/color&gt;, &lt;size=40&gt;…&lt;/size&gt; (reference units) and &lt;b&gt;…&lt;/b&gt;;
/// aligned like a label, optionally wrapped at word breaks. Untagged text takes <see cref="Color"/> and <see cref="FontSize"/>.
/// </summary>
public sealed class RichLabel : Widget
{
    readonly List<RichPiece> pieces = new(8);
    /// <summary>
    /// Index one past each line's last piece, so a line starts where the previous one ended;
    /// lineSizes runs parallel with each line's tallest type size.
    /// </summary>
    readonly List<int> lineEnds = new(4);
    readonly List<float> lineSizes = new(4);
    string text = "", plain = "";
    string? parsedText;
    float laidSize = -1f, laidWidth = -1f;
    bool laidWrap;
    IUiPainter? laidWith;

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>The text without its tags.</summary>
    public string PlainText { get { Parse(); return plain; } }

    /// <summary>In reference units.</summary>
    public float FontSize { get; set; } = UiTheme.BodySize;

    public Color Color { get; set; } = UiTheme.Text;
    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.2f;
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0f, 3f);

    public RichLabel() => BlocksPointer = false;

    void Parse()
    {
        if (string.Equals(parsedText, text, StringComparison.Ordinal)) return;
        plain = RichText.Parse(text, pieces);
        parsedText = text;
        // The old line ends index into the replaced pieces, so this makes the next Lay miss its
        // early return.
        laidWith = null;
    }

    float SizeOf(in RichPiece p) => p.HasSize ? p.Size : FontSize;

    /// <summary>Breaks the pieces into lines in reference units; redone only when the text, size or box width changes.</summary>
    void Lay(float boxWidth, IUiPainter m)
    {
        // Without wrapping, the box width cannot move a line end, so it is left out of the test.
        if (laidWith == m && laidSize == FontSize && laidWrap == Wrap && (!Wrap || MathF.Abs(laidWidth - boxWidth) < 0.01f)) return;
        laidWith = m; laidSize = FontSize; laidWrap = Wrap; laidWidth = boxWidth;
        lineEnds.Clear();
        lineSizes.Clear();
        float x = 0f, tallest = 0f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Break)
            {
                lineEnds.Add(i + 1);
                // A line with no text, as between two newlines, still takes the height of the
                // label's own size.
                lineSizes.Add(tallest > 0f ? tallest : FontSize);
                x = 0f; tallest = 0f;
                continue;
            }
            float s = SizeOf(p);
            p.Width = m.MeasureText(p.Text, s, p.Bold).X;
            p.TrimmedWidth = p.Trimmed.Length == p.Text.Length ? p.Width : m.MeasureText(p.Trimmed, s, p.Bold).X;
            pieces[i] = p;
            // The trailing space may hang over the edge: in a box of 100 with x at 60, a word 38
            // wide (45 with its space) stays. The test on x keeps a piece wider than the box from
            // leaving an empty line before it.
            if (Wrap && x > 0f && x + p.TrimmedWidth > boxWidth)
            {
                lineEnds.Add(i);
                lineSizes.Add(tallest);
                x = 0f; tallest = 0f;
            }
            x += p.Width;
            tallest = Math.Max(tallest, s);
        }
        lineEnds.Add(pieces.Count);
        lineSizes.Add(tallest > 0f ? tallest : FontSize);
    }

    protected override void OnDraw(IUiPainter painter)
    {
        Parse();
        var r = ScreenRect;
        float ps = PixelScale;
        Lay(r.Width / ps, painter);

        float total = 0f;
        // Spacing counts between lines but not after the last: two lines of 40 px at 1.2 make 48 +
        // 40 = 88.
        for (int l = 0; l < lineSizes.Count; l++) total += lineSizes[l] * ps * (l < lineSizes.Count - 1 ? LineSpacing : 1f);
        float y = TextAlign.Y(VerticalAlign, r, total);
        bool shadow = ShadowColor.A > 0f;
        var shift = ShadowOffset * ps;
        int start = 0;
        for (int l = 0; l < lineEnds.Count; l++)
        {
            int end = lineEnds[l];
            float linePx = lineSizes[l] * ps;
            float width = LineWidth(start, end, ps, painter);
            float x = TextAlign.X(HorizontalAlign, r, width);
            for (int i = start; i < end; i++)
            {
                var p = pieces[i];
                if (p.Break) continue;
                float px = SizeOf(p) * ps;
                // Pieces share a baseline, taken as 80% of the type's height from its top.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + (linePx - px) * 0.8f));
                var color = Faded(p.HasColor ? p.Color : Color);
                if (p.Trimmed.Length > 0)
                {
                    if (shadow) painter.DrawText(p.Trimmed, at + shift, px, Faded(ShadowColor), p.Bold);
                    painter.DrawText(p.Trimmed, at, px, color, p.Bold);
                }
                x += painter.MeasureText(p.Text, px, p.Bold).X;
            }
            y += linePx * LineSpacing;
            start = end;
        }
    }

    float LineWidth(int start, int end, float ps, IUiPainter painter)
    {
        float w = 0f;
        // A closing break and the last piece's trailing spaces are left out, so they do not pull
        // centred or right-aligned text to the left. A line holding just a break gives 0.
        int last = end - 1;
        while (last >= start && pieces[last].Break) last--;
        for (int i = start; i <= last; i++)
        {
            var p = pieces[i];
            w += painter.MeasureText(i == last ? p.Trimmed : p.Text, SizeOf(p) * ps, p.Bold).X;
        }
        return w;
    }
}
