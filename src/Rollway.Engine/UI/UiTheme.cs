namespace Rollway.Engine;

/// <summary>The game's shared look: palette, type sizes (reference units), corner radii and spacing; screens read it so they match.</summary>
public static class UiTheme
{
    // Palette: a deep night-blue base with bright, friendly accents that read over a busy 3D scene.
    public static Color Background { get; } = Color.FromHex("#141833");
    public static Color Surface { get; } = Color.FromHex("#232A52");
    public static Color SurfaceLight { get; } = Color.FromHex("#323B6E");
    public static Color Scrim { get; } = new(0.03f, 0.04f, 0.10f, 0.72f);
    public static Color Primary { get; } = Color.FromHex("#3DBE5C");
    public static Color Secondary { get; } = Color.FromHex("#3C8DFF");
    public static Color Accent { get; } = Color.FromHex("#FFC53D");
    public static Color Danger { get; } = Color.FromHex("#F2545B");
    public static Color Premium { get; } = Color.FromHex("#B46CFF");
    public static Color Text { get; } = Color.FromHex("#FFFFFF");
    public static Color TextMuted { get; } = Color.FromHex("#A8B0DA");
    public static Color TextDark { get; } = Color.FromHex("#1B1F3B");
    public static Color TextShadow { get; } = new(0f, 0f, 0.05f, 0.45f);
    public static Color Track { get; } = Color.FromHex("#151A38");
    public static Color Knob { get; } = Color.FromHex("#F4F6FF");
    public static Color Outline { get; } = new(1f, 1f, 1f, 0.12f);
    public static Color PanelShadow { get; } = new(0f, 0f, 0f, 0.30f);

    // Type sizes, reference units on a 540×960 layout.
    public static float TitleSize { get; } = 64f;
    public static float HeadingSize { get; } = 42f;
    public static float ButtonTextSize { get; } = 34f;
    public static float BodySize { get; } = 28f;
    public static float SmallSize { get; } = 22f;

    public static float CornerRadius { get; } = 22f;
    public static float SmallRadius { get; } = 12f;
    public static float Spacing { get; } = 16f;
    public static float Padding { get; } = 24f;

    /// <summary>Height of the darker bottom edge that makes a button look raised.</summary>
    public static float ButtonEdge { get; } = 8f;

    public static float ButtonHeight { get; } = 96f;
    public static float RowHeight { get; } = 72f;
}
