namespace Rollway.Engine;

/// <summary>Colour steps the widgets use for their looks: lighter for hover, darker for pressed and for raised edges.</summary>
public static class UiColor
{
    /// <summary>Towards white by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public static Color Lighter(this Color c, float amount) =>
        new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);

    /// <summary>Towards black by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public static Color Darker(this Color c, float amount) =>
        new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    /// <summary>Towards its own grey by <paramref name="amount"/> (0..1): a disabled look that keeps the hue's hint.</summary>
    public static Color Greyed(this Color c, float amount)
    {
        float l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(c.R + (l - c.R) * amount, c.G + (l - c.G) * amount, c.B + (l - c.B) * amount, c.A);
    }
}
