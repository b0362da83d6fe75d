using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Immediate-mode drawing for behaviours' <c>OnGUI</c> hooks (the frame-time overlay): rectangles in window pixels,
/// drawn through <see cref="Painter"/>, which the renderer sets while the hooks run; without one (headless) nothing draws.
/// </summary>
public static class Gui
{
    /// <summary>The running engine's painter while its hooks run; null otherwise.</summary>
    public static IUiPainter? Painter { get => GameEngine.Running("Gui").GuiPainter; set => GameEngine.Running("Gui").GuiPainter = value; }

    /// <summary>Runs the engine's OnGUI hooks with <paramref name="painter"/> set, and clears it afterwards.</summary>
    public static void Draw(GameEngine engine, IUiPainter painter)
    {
        var previous = engine.GuiPainter;
        engine.GuiPainter = painter;
        try { engine.DrawGui(); }
        finally { engine.GuiPainter = previous; }
    }

    /// <summary>One line of text aligned in a rectangle.</summary>
    public static void Label(Rect rect, string text, GuiStyle style)
    {
        var p = Painter;
        if (p == null || string.IsNullOrEmpty(text) || style == null) return;
        if (style.Background.A > 0f) p.FillRect(rect, style.Background);
        var size = p.MeasureText(text, style.FontSize, style.Bold);
        var a = UiRect.Point(style.Alignment);
        var at = new Vector2(MathF.Round(rect.X + (rect.Width - size.X) * a.X), MathF.Round(rect.Y + (rect.Height - size.Y) * a.Y));
        if (style.ShadowColor.A > 0f) p.DrawText(text, at + Vector2.One, style.FontSize, style.ShadowColor, style.Bold);
        p.DrawText(text, at, style.FontSize, style.Color, style.Bold);
    }

    /// <summary>A filled, optionally rounded rectangle.</summary>
    public static void Box(Rect rect, Color color, float cornerRadius = 0f) => Painter?.FillRect(rect, color, cornerRadius);
}
