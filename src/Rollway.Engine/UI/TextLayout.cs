namespace Rollway.Engine;

/// <summary>
/// A label's lines and font size, worked out in reference units so that an animation's scale does not redo them:
/// wrapping and shrinking run only when the text, the size or the box changes. Text is measured in the face it is drawn
/// in (bold or regular). What still does not fit after shrinking ends in an ellipsis: a line too wide is cut, and
/// wrapped lines beyond the box's height are dropped with the last kept one cut.
/// </summary>
internal sealed class TextLayout
{
    // Their arrays come with the first line: a label that is never laid out (a hidden screen's, or any without a window) has none.
    readonly List<string> lines = new();
    readonly List<float> widths = new();
    string text = "";
    float size, boxWidth, boxHeight, minSize, spacing;
    bool wrap, shrink, bold, valid;
    IUiPainter measurer = NullPainter.Instance;

    /// <summary>Font size in reference units after shrinking.</summary>
    public float FontSize { get; private set; }

    public int LineCount => lines.Count;
    public string Line(int i) => lines[i];

    /// <summary>Widest line in reference units.</summary>
    public float Width { get; private set; }

    public float Height => lines.Count == 0 ? 0f : (lines.Count - 1) * FontSize * spacing + FontSize;

    public void Update(string text, float size, float boxWidth, float boxHeight, bool wrap, bool shrink, float minSize,
        float spacing, IUiPainter measurer, bool bold = false)
    {
        text ??= "";
        if (valid && string.Equals(text, this.text, StringComparison.Ordinal) && size == this.size && wrap == this.wrap && shrink == this.shrink
            && bold == this.bold && minSize == this.minSize && spacing == this.spacing && measurer == this.measurer
            && Near(boxWidth, this.boxWidth) && Near(boxHeight, this.boxHeight))
            return;
        lineValid = false;
        this.text = text; this.size = size; this.boxWidth = boxWidth; this.boxHeight = boxHeight;
        this.wrap = wrap; this.shrink = shrink; this.bold = bold; this.minSize = minSize; this.spacing = spacing; this.measurer = measurer;
        valid = true;

        Build(size);
        if (shrink)
        {
            float s = size, floor = Math.Max(1f, Math.Min(minSize, size));
            for (int step = 0; step < 24 && s > floor && (Width > boxWidth + 0.01f || Height > boxHeight + 0.01f); step++)
            {
                // Straight to the width's ratio when one line is too wide; in steps when wrapping or height is the limit.
                float next = !wrap && Width > boxWidth ? s * boxWidth / Width : s * 0.92f;
                s = Math.Max(floor, Math.Min(next, s * 0.98f));
                Build(s);
            }
        }
        Ellipsize();
    }

    /// <summary>
    /// One line, not wrapped, measured from characters the caller owns: the font size and width <see cref="Update"/>
    /// would find for it (shrunk as it shrinks a line). False when the line still does not fit, where Update would cut
    /// it with an ellipsis. The layout's own lines are left to the next Update, which works them out again.
    /// </summary>
    /// <remarks>
    /// <paramref name="version"/> names the line's characters: called again with the same one and the same box and
    /// settings, the last answer stands without measuring again (a label draws every frame).
    /// </remarks>
    public bool FitLine(ReadOnlySpan<char> line, int version, float size, float boxWidth, float boxHeight, bool shrink, float minSize,
        IUiPainter measurer, bool bold)
    {
        valid = false;
        if (lineValid && version == lineVersion && size == this.size && shrink == this.shrink && bold == this.bold && minSize == this.minSize
            && measurer == this.measurer && Near(boxWidth, this.boxWidth) && Near(boxHeight, this.boxHeight))
        {
            FontSize = lineSize;
            Width = lineWidth;
            return lineFits;
        }
        (lineVersion, this.size, this.shrink, this.bold, this.minSize, this.measurer, this.boxWidth, this.boxHeight) =
            (version, size, shrink, bold, minSize, measurer, boxWidth, boxHeight);
        float s = size, w = MeasureLine(line, s, measurer, bold);
        if (shrink)
        {
            float floor = Math.Max(1f, Math.Min(minSize, size));
            for (int step = 0; step < 24 && s > floor && (w > boxWidth + 0.01f || s > boxHeight + 0.01f); step++)
            {
                float next = w > boxWidth ? s * boxWidth / w : s * 0.92f;
                s = Math.Max(floor, Math.Min(next, s * 0.98f));
                w = MeasureLine(line, s, measurer, bold);
            }
        }
        FontSize = lineSize = s;
        Width = lineWidth = w;
        lineValid = true;
        return lineFits = w <= boxWidth + 0.01f;
    }

    // The last FitLine's answer, and the characters' version it was for.
    bool lineValid, lineFits;
    int lineVersion;
    float lineSize, lineWidth;

    static float MeasureLine(ReadOnlySpan<char> line, float s, IUiPainter measurer, bool bold) =>
        line.IsEmpty ? 0f : measurer.MeasureText(line, s, bold).X;

    public const string Ellipsis = "…";

    /// <summary>Cuts what still overflows the box: lines below its height go, and each line too wide ends in "…".</summary>
    void Ellipsize()
    {
        float s = FontSize;
        bool cutLast = false;
        if (wrap && lines.Count > 1 && Height > boxHeight + 0.01f)
        {
            int fit = Math.Max(1, (int)MathF.Floor((boxHeight - s) / (s * spacing) + 1.0001f));
            if (fit < lines.Count)
            {
                lines.RemoveRange(fit, lines.Count - fit);
                widths.RemoveRange(fit, widths.Count - fit);
                cutLast = true;
            }
        }
        bool changed = cutLast;
        for (int i = 0; i < lines.Count; i++)
        {
            bool last = cutLast && i == lines.Count - 1;
            if (widths[i] <= boxWidth + 0.01f && !last) continue;
            lines[i] = Cut(lines[i], s, last);
            widths[i] = lines[i].Length == 0 ? 0f : Measure(lines[i], s);
            changed = true;
        }
        if (!changed) return;
        Width = 0f;
        foreach (float w in widths) Width = Math.Max(Width, w);
    }

    /// <summary>The longest start of <paramref name="line"/> that fits with "…" after it (the whole line too, when it fits and is not <paramref name="always"/> cut).</summary>
    string Cut(string line, float s, bool always)
    {
        if (!always && Measure(line, s) <= boxWidth + 0.01f) return line;
        if (Measure(Ellipsis, s) > boxWidth + 0.01f) return "";
        int lo = 0, hi = always ? line.Length : line.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure(Prefix(line, mid) + Ellipsis, s) <= boxWidth + 0.01f) lo = mid;
            else hi = mid - 1;
        }
        return Prefix(line, lo) + Ellipsis;
    }

    /// <summary>The first <paramref name="n"/> characters, never ending halfway through a surrogate pair, without trailing spaces.</summary>
    static string Prefix(string line, int n)
    {
        if (n > 0 && n < line.Length && char.IsHighSurrogate(line[n - 1])) n--;
        return line[..n].TrimEnd();
    }

    float Measure(string t, float s) => measurer.MeasureText(t, s, bold).X;

    static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    void Build(float s)
    {
        FontSize = s;
        lines.Clear();
        widths.Clear();
        Width = 0f;
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (wrap) WrapParagraph(start, end, s);
            else AddLine(start == 0 && end == text.Length ? text : text.Substring(start, end - start), s);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    void WrapParagraph(int start, int end, float s)
    {
        int lineStart = start;
        while (true)
        {
            // Take words while the line fits; a single word wider than the box gets a line of its own.
            int fitEnd = -1, i = lineStart;
            while (i <= end)
            {
                int space = text.IndexOf(' ', i, end - i);
                int wordEnd = space < 0 ? end : space;
                float w = Measure(text.Substring(lineStart, wordEnd - lineStart), s);
                if (w > boxWidth && fitEnd >= 0) break;
                fitEnd = wordEnd;
                if (space < 0) break;
                i = space + 1;
            }
            AddLine(text.Substring(lineStart, fitEnd - lineStart), s);
            if (fitEnd >= end) return;
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    void AddLine(string line, float s)
    {
        float w = line.Length == 0 ? 0f : Measure(line, s);
        lines.Add(line);
        widths.Add(w);
        if (w > Width) Width = w;
    }
}
