using System.Numerics;

namespace Rollway.Engine;

/// <summary>A filled, optionally rounded, outlined, shadowed or textured rectangle; the body of most screens.</summary>
public sealed class Panel : Widget
{
    public Color Color { get; set; } = UiTheme.Surface;

    /// <summary>In reference units.</summary>
    public float CornerRadius { get; set; } = UiTheme.CornerRadius;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>In reference units; 0 draws no outline.</summary>
    public float OutlineThickness { get; set; }

    /// <summary>Drawn tinted by <see cref="Color"/> instead of the flat fill (corners stay square).</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Offset of a soft drop shadow in reference units; zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = UiTheme.PanelShadow;

    /// <summary>Children draw and take the pointer only inside this panel.</summary>
    public bool ClipChildren { get; set; }

    internal override bool ClipsChildren => ClipChildren;

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        float radius = Math.Min(Px(CornerRadius), Math.Min(r.Width, r.Height) / 2f);
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0f)
            painter.FillRect(new Rect(r.X + Px(ShadowOffset.X), r.Y + Px(ShadowOffset.Y), r.Width, r.Height), Faded(ShadowColor), radius);
        if (Texture != null) painter.DrawTexture(Texture, r, Faded(Color), new Rect(0, 0, 1, 1));
        else if (Color.A > 0f) painter.FillRect(r, Faded(Color), radius);
        if (OutlineThickness > 0f && OutlineColor.A > 0f)
            painter.StrokeRect(r, Faded(OutlineColor), Math.Max(1f, Px(OutlineThickness)), radius);
    }
}
