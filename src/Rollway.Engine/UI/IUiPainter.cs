using System.Numerics;

namespace Rollway.Engine;

/// <summary>What widgets draw with, in screen pixels; the window renderer implements it, tests record it.</summary>
public interface IUiPainter
{
    void FillRect(Rect rect, Color color, float cornerRadius = 0f);
    void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>, <paramref name="size"/> pixels high.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Width and height in pixels that <see cref="DrawText(string, Vector2, float, Color)"/> would cover.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Draws a texture into a rectangle, tinted; <paramref name="uv"/> picks part of the texture (0..1, v up).</summary>
    void DrawTexture(Texture2D texture, Rect rect, Color tint, Rect uv);

    /// <summary>Fills a pie of <paramref name="fill"/> (0..1) of the circle inscribed in the rectangle, clockwise from the top.</summary>
    void FillRadial(Rect rect, float fill, Color color);

    void PushClip(Rect rect);
    void PopClip();

    /// <summary>Draws text in a bold face where the painter has one; without one it thickens the regular face by a second pass.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, bool bold)
    {
        DrawText(text, position, size, color);
        if (bold) DrawText(text, position + new Vector2(BoldPass(size), 0f), size, color);
    }

    /// <summary>
    /// Width and height that <see cref="DrawText(string, Vector2, float, Color, bool)"/> would cover: bold text is
    /// measured in the face it is drawn in (or, thickened, with its second pass).
    /// </summary>
    Vector2 MeasureText(string text, float size, bool bold)
    {
        var m = MeasureText(text, size);
        return bold && !string.IsNullOrEmpty(text) ? m + new Vector2(BoldPass(size), 0f) : m;
    }

    /// <summary>
    /// Draws one line of text from characters the caller owns, as <see cref="DrawText(string, Vector2, float, Color, bool)"/>
    /// draws a string; a painter that can draw from the characters themselves makes no string for them.
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold) =>
        DrawText(new string(text), position, size, color, bold);

    /// <summary>Width and height that <see cref="DrawText(ReadOnlySpan{char}, Vector2, float, Color, bool)"/> would cover.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold) => MeasureText(new string(text), size, bold);

    /// <summary>How far right the second pass of thickened bold text is drawn.</summary>
    static float BoldPass(float size) => MathF.Max(1f, MathF.Round(size / 24f));
}
