namespace Rollway.Engine;

/// <summary>A bar or a pie that shows a fraction: progress, timers, cooldowns.</summary>
public sealed class FilledImage : Widget
{
    float amount = 1f;

    /// <summary>0..1; values outside are clamped, and NaN counts as 0.</summary>
    public float FillAmount
    {
        get => amount;
        set => amount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Bars fill from the right (or top) instead.</summary>
    public bool FillFromEnd { get; set; }

    public Color Color { get; set; } = UiTheme.Accent;

    /// <summary>The unfilled part; clear draws none.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>Drawn tinted instead of the flat fill for bars (the part that is filled); pies stay flat.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>In reference units, for bars.</summary>
    public float CornerRadius { get; set; }

    public FilledImage() => BlocksPointer = false;

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        if (FillMethod == FillMethod.Radial360)
        {
            if (BackgroundColor.A > 0f) painter.FillRadial(r, 1f, Faded(BackgroundColor));
            if (amount > 0f) painter.FillRadial(r, amount, Faded(Color));
            return;
        }
        float radius = Math.Min(Px(CornerRadius), Math.Min(r.Width, r.Height) / 2f);
        if (BackgroundColor.A > 0f) painter.FillRect(r, Faded(BackgroundColor), radius);
        if (amount <= 0f) return;

        Rect fill, uv;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            fill = FillFromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            uv = FillFromEnd ? new Rect(1f - amount, 0f, amount, 1f) : new Rect(0f, 0f, amount, 1f);
        }
        else
        {
            float h = r.Height * amount;
            fill = FillFromEnd ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
            uv = FillFromEnd ? new Rect(0f, 1f - amount, 1f, amount) : new Rect(0f, 0f, 1f, amount);
        }
        if (Texture != null) painter.DrawTexture(Texture, fill, Faded(Color), uv);
        else painter.FillRect(fill, Faded(Color), Math.Min(radius, Math.Min(fill.Width, fill.Height) / 2f));
    }
}
