namespace Rollway.Engine;

/// <summary>Where a block of text of a given size starts inside a rectangle.</summary>
internal static class TextAlign
{
    public static float X(HorizontalAlign align, Rect r, float width) => align switch
    {
        HorizontalAlign.Left => r.X,
        HorizontalAlign.Right => r.XMax - width,
        _ => r.X + (r.Width - width) / 2f,
    };

    public static float Y(VerticalAlign align, Rect r, float height) => align switch
    {
        VerticalAlign.Top => r.Y,
        VerticalAlign.Bottom => r.YMax - height,
        _ => r.Y + (r.Height - height) / 2f,
    };
}
