namespace Rollway.Engine;

/// <summary>A texture drawn into the widget's rectangle with a tint; a flat tint colour without a texture.</summary>
public sealed class Image : Widget
{
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Part of the texture to show (0..1, v up).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Fits the texture inside the rectangle at its own aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    public Image() => BlocksPointer = false;

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        if (Texture == null)
        {
            painter.FillRect(r, Faded(Color));
            return;
        }
        if (PreserveAspect && r.Height > 0f)
        {
            float aspect = Texture.Width * UvRect.Width / Math.Max(1e-6f, Texture.Height * UvRect.Height);
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        painter.DrawTexture(Texture, r, Faded(Color), UvRect);
    }
}
