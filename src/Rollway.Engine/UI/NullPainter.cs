using System.Numerics;

namespace Rollway.Engine;

/// <summary>A painter that draws nothing and measures text as a fixed-width face: 0.5 × size per character, size high.</summary>
public sealed class NullPainter : IUiPainter
{
    public static readonly NullPainter Instance = new();

    /// <summary>The fixed width of a character as a fraction of the text size.</summary>
    public const float CharWidth = 0.5f;

    public static Vector2 Measure(string text, float size) => new((text?.Length ?? 0) * CharWidth * size, size);

    public static Vector2 Measure(ReadOnlySpan<char> text, float size) => new(text.Length * CharWidth * size, size);

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) { }
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => Measure(text, size);
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold) { }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold) =>
        bold && !text.IsEmpty ? Measure(text, size) + new Vector2(IUiPainter.BoldPass(size), 0f) : Measure(text, size);
    public void DrawTexture(Texture2D texture, Rect rect, Color tint, Rect uv) { }
    public void FillRadial(Rect rect, float fill, Color color) { }
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
