using System.Numerics;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>Draws widgets with raylib in window pixels: rounded rectangles, TTF text, textures, radial fills and nested clips.</summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    readonly RaylibTextures textures;
    readonly RaylibFonts fonts = new();
    readonly Utf8Scratch utf8 = new();
    readonly List<Rect> clips = new(8);
    int width, height;

    internal RaylibUiPainter(RaylibTextures textures) => this.textures = textures;

    internal void BeginFrame(int w, int h)
    {
        width = w;
        height = h;
        clips.Clear();
    }

    internal void EndFrame()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            Rl.Raylib.EndScissorMode();
        }
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        var c = RaylibConvert.ToRl(color);
        float r = Math.Min(cornerRadius, Math.Min(rect.Width, rect.Height) * 0.5f);
        if (r <= 0.5f) Rl.Raylib.DrawRectangleRec(RaylibConvert.ToRl(rect), c);
        else Rl.Raylib.DrawRectangleRounded(RaylibConvert.ToRl(rect), r * 2f / Math.Min(rect.Width, rect.Height), 0, c);
    }

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || thickness <= 0) return;
        var c = RaylibConvert.ToRl(color);
        float r = Math.Min(cornerRadius, Math.Min(rect.Width, rect.Height) * 0.5f);
        if (r <= 0.5f) Rl.Raylib.DrawRectangleLinesEx(RaylibConvert.ToRl(rect), thickness, c);
        else
        {
            // raylib strokes a rounded rectangle outside its edge; inset it so the stroke stays inside like the square one.
            var inner = rect.Inset(thickness);
            float ir = Math.Max(r - thickness, 0.5f);
            Rl.Raylib.DrawRectangleRoundedLinesEx(RaylibConvert.ToRl(inner), ir * 2f / Math.Max(Math.Min(inner.Width, inner.Height), 1f), 0, thickness, c);
        }
    }

    public void DrawText(string text, Vector2 position, float size, Color color) => DrawText(text, position, size, color, false);

    /// <summary>Text in the bold face when the machine has one, else the regular face drawn twice, a pixel apart.</summary>
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold) =>
        DrawText((text ?? "").AsSpan(), position, size, color, bold);

    public Vector2 MeasureText(string text, float size) => MeasureText(text, size, false);

    /// <summary>Measured in the face the text is drawn in: the bold face, or the regular one with its second pass.</summary>
    public Vector2 MeasureText(string text, float size, bool bold) => MeasureText((text ?? "").AsSpan(), size, bold);

    /// <summary>The text's characters drawn as they are, from the caller's memory: no string is made.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold)
    {
        if (text.IsEmpty || size <= 0 || color.A <= 0) return;
        var font = fonts.Get(size, bold, text);
        var c = RaylibConvert.ToRl(color);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* p = utf8.Encode(text))
        {
            Rl.Raylib.DrawTextEx(font, (sbyte*)p, at, size, fonts.Spacing(size), c);
            if (bold && !fonts.HasBold) Rl.Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(IUiPainter.BoldPass(size), 0), size, fonts.Spacing(size), c);
        }
    }

    /// <summary>Width and height the characters cover when drawn.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty || size <= 0) return new Vector2(0, Math.Max(size, 0));
        var font = fonts.Get(size, bold, text);
        Vector2 m;
        fixed (byte* p = utf8.Encode(text)) m = Rl.Raylib.MeasureTextEx(font, (sbyte*)p, size, fonts.Spacing(size));
        if (bold && !fonts.HasBold) m.X += IUiPainter.BoldPass(size);
        return m;
    }

    public void DrawTexture(Texture2D texture, Rect rect, Color tint, Rect uv)
    {
        if (texture == null || rect.Width <= 0 || rect.Height <= 0) return;
        var t = textures.Get(texture);
        // Texture rows run from the bottom (v = 0); raylib's source rectangle runs from the first row down, so flip it.
        var source = new Rl.Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, -uv.Height * t.Height);
        Rl.Raylib.DrawTexturePro(t, source, RaylibConvert.ToRl(rect), Vector2.Zero, 0f, RaylibConvert.ToRl(tint));
    }

    public void FillRadial(Rect rect, float fill, Color color)
    {
        if (fill <= 0f || color.A <= 0) return;
        fill = Math.Min(fill, 1f);
        float radius = Math.Min(rect.Width, rect.Height) * 0.5f;
        // Screen angles grow clockwise (y points down); -90° is the top.
        int segments = Math.Max(4, (int)(64 * fill));
        Rl.Raylib.DrawCircleSector(rect.Center, radius, -90f, -90f + 360f * fill, segments, RaylibConvert.ToRl(color));
    }

    public void PushClip(Rect rect)
    {
        if (clips.Count > 0) rect = Intersect(clips[^1], rect);
        clips.Add(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0) Scissor(clips[^1]);
        else Rl.Raylib.EndScissorMode();
    }

    static void Scissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Rl.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float xm = Math.Min(a.XMax, b.XMax), ym = Math.Min(a.YMax, b.YMax);
        return new Rect(x, y, Math.Max(0, xm - x), Math.Max(0, ym - y));
    }

    /// <summary>Window size in pixels at the start of this frame's UI pass.</summary>
    public Vector2 ScreenSize => new(width, height);

    public void Dispose() => fonts.Dispose();
}
