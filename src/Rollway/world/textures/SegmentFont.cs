using System.Numerics;

namespace Rollway.World.Textures;

/// <summary>Digits drawn as strokes on a seven-segment frame, slanted a little; no font file needed.</summary>
public static class SegmentFont
{
    // Segments a (top), b (upper right), c (lower right), d (bottom), e (lower left), f (upper left), g (middle),
    // each from one frame point to another; points are (x, y) in a unit box with y up.
    static readonly (Vector2 From, Vector2 To)[] SegmentLines =
    [
        (new(0, 1), new(1, 1)), (new(1, 1), new(1, 0.5f)), (new(1, 0.5f), new(1, 0)), (new(0, 0), new(1, 0)),
        (new(0, 0.5f), new(0, 0)), (new(0, 1), new(0, 0.5f)), (new(0, 0.5f), new(1, 0.5f)),
    ];

    // Bit i set: segment i lit. Index by digit.
    static readonly byte[] DigitSegments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    /// <summary>How far each unit of height leans right, for a sense of speed.</summary>
    public const float Slant = 0.14f;

    /// <summary>A digit's width (before the slant) and the gap between digits, in units of digit height.</summary>
    public const float DigitWidth = 0.5f, Gap = 0.2f;

    /// <summary>The strokes of a digit in a box DigitWidth wide and 1 high (y up), slant applied; empty for anything but 0-9.</summary>
    public static List<(Vector2 From, Vector2 To)> Strokes(char digit)
    {
        var list = new List<(Vector2, Vector2)>();
        if (digit < '0' || digit > '9') return list;
        int mask = DigitSegments[digit - '0'];
        // A one is only its right-hand segments: moved to the middle of the box it sits evenly between its neighbours.
        float shift = digit == '1' ? -0.5f : 0f;
        for (int s = 0; s < 7; s++)
        {
            if ((mask & (1 << s)) == 0) continue;
            var (a, b) = SegmentLines[s];
            list.Add((Lean(a + new Vector2(shift, 0)), Lean(b + new Vector2(shift, 0))));
        }
        return list;
    }

    static Vector2 Lean(Vector2 p) => new(p.X * DigitWidth + p.Y * Slant, p.Y);

    /// <summary>Width of a text of digits in units of digit height, slant included.</summary>
    public static float TextWidth(string text) =>
        text.Length == 0 ? 0f : text.Length * DigitWidth + (text.Length - 1) * Gap + Slant;

    /// <summary>
    /// Draws digits centred on (cx, cy): a wide soft glow, a bold stroke in the glow's colour and a thinner bright core.
    /// </summary>
    public static void Draw(TexCanvas canvas, string text, float cx, float cy, float height, Vector4 core, Vector4 glow)
    {
        float stroke = height * 0.17f;
        // The frame shrinks by the stroke so the thick lines stay inside the given height.
        float frameH = height - stroke;
        float left = cx - TextWidth(text) * frameH * 0.5f, bottom = cy - frameH * 0.5f;
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < text.Length; i++)
            {
                float ox = left + i * (DigitWidth + Gap) * frameH;
                foreach (var (a, b) in Strokes(text[i]))
                {
                    float x0 = ox + a.X * frameH, y0 = bottom + a.Y * frameH;
                    float x1 = ox + b.X * frameH, y1 = bottom + b.Y * frameH;
                    if (pass == 0) canvas.GlowLine(x0, y0, x1, y1, stroke * 0.75f, glow, 0.85f);
                    else if (pass == 1) canvas.Line(x0, y0, x1, y1, stroke, glow);
                    else canvas.Line(x0, y0, x1, y1, stroke * 0.42f, core);
                }
            }
    }
}
