namespace Rollway.Engine;

/// <summary>
/// A label's lines and font size, worked out in reference units so that an animation's scale does not redo them:
/// wrapping and shrinking run only when the text, the size or the box changes.
/// </summary>
internal sealed class TextLayout
{
    readonly List<string> lines = new(4);
    readonly List<float> widths = new(4);
    string text;
    float size, boxWidth, boxHeight, minSize, spacing;
    bool wrap, shrink, valid;
    IUiPainter measurer;

    /// <summary>Font size in reference units after shrinking.</summary>
    public float FontSize { get; private set; }

    public int LineCount => lines.Count;
    public string Line(int i) => lines[i];

    /// <summary>Widest line in reference units.</summary>
    public float Width { get; private set; }

    public float Height => lines.Count == 0 ? 0f : (lines.Count - 1) * FontSize * spacing + FontSize;

    public void Update(string text, float size, float boxWidth, float boxHeight, bool wrap, bool shrink, float minSize,
        float spacing, IUiPainter measurer)
    {
        text ??= "";
        bool boxMatters = wrap || shrink;
        if (valid && string.Equals(text, this.text, StringComparison.Ordinal) && size == this.size && wrap == this.wrap && shrink == this.shrink
            && minSize == this.minSize && spacing == this.spacing && measurer == this.measurer
            && (!boxMatters || (Near(boxWidth, this.boxWidth) && Near(boxHeight, this.boxHeight))))
            return;
        this.text = text; this.size = size; this.boxWidth = boxWidth; this.boxHeight = boxHeight;
        this.wrap = wrap; this.shrink = shrink; this.minSize = minSize; this.spacing = spacing; this.measurer = measurer;
        valid = true;

        Build(size);
        if (!shrink) return;
        float s = size, floor = Math.Max(1f, Math.Min(minSize, size));
        for (int step = 0; step < 24 && s > floor && (Width > boxWidth + 0.01f || Height > boxHeight + 0.01f); step++)
        {
            // Straight to the width's ratio when one line is too wide; in steps when wrapping or height is the limit.
            float next = !wrap && Width > boxWidth ? s * boxWidth / Width : s * 0.92f;
            s = Math.Max(floor, Math.Min(next, s * 0.98f));
            Build(s);
        }
    }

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
                float w = measurer.MeasureText(text.Substring(lineStart, wordEnd - lineStart), s).X;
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
        float w = line.Length == 0 ? 0f : measurer.MeasureText(line, s).X;
        lines.Add(line);
        widths.Add(w);
        if (w > Width) Width = w;
    }
}
