using System.Numerics;

namespace Rollway.Engine;

/// <summary>A value between a minimum and a maximum, set by pressing on the track and dragging the knob (left to right).</summary>
public sealed class Slider : Selectable
{
    float min, max = 1f, value;

    public float MinValue { get => min; set { min = value; SetValue(this.value, true); } }
    public float MaxValue { get => max; set { max = value; SetValue(this.value, true); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Kept between <see cref="MinValue"/> and <see cref="MaxValue"/>; a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value { get => value; set => SetValue(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => Value = Mathf.LerpUnclamped(min, max, Mathf.Clamp01(value));
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    public Color TrackColor { get; set; } = UiTheme.Track;
    public Color FillColor { get; set; } = UiTheme.Secondary;
    public Color KnobColor { get; set; } = UiTheme.Knob;

    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    void SetValue(float v, bool notify)
    {
        if (float.IsNaN(v)) v = min;
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        v = Mathf.Clamp(v, lo, hi);
        if (WholeNumbers) v = Mathf.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The span of the knob's centre in pixels: the rectangle less half a knob at each end.</summary>
    Rect Travel()
    {
        var r = ScreenRect;
        float knob = r.Height / 2f;
        return new Rect(r.X + knob, r.Y, Math.Max(0f, r.Width - 2f * knob), r.Height);
    }

    protected internal override void OnPointerDown(Vector2 point) => OnPointerDrag(point);

    protected internal override void OnPointerDrag(Vector2 point)
    {
        if (!Interactable) return;
        var t = Travel();
        NormalizedValue = t.Width > 0f ? (point.X - t.X) / t.Width : 0f;
    }

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        var t = Travel();
        float barH = Math.Max(4f, r.Height * 0.32f);
        var bar = new Rect(r.X, r.Y + (r.Height - barH) / 2f, r.Width, barH);
        bool disabled = State == WidgetState.Disabled;
        painter.FillRect(bar, Faded(TrackColor), barH / 2f);
        float cx = t.X + t.Width * NormalizedValue;
        var fill = disabled ? FillColor.Greyed(0.85f) : FillColor;
        painter.FillRect(new Rect(bar.X, bar.Y, cx - bar.X, barH), Faded(fill), barH / 2f);

        float d = r.Height * (IsHeld ? 0.92f : 0.82f);
        var knob = new Rect(cx - d / 2f, r.Y + (r.Height - d) / 2f, d, d);
        painter.FillRect(new Rect(knob.X, knob.Y + Px(2f), d, d), Faded(new Color(0f, 0f, 0f, 0.25f)), d / 2f);
        var knobColor = disabled ? KnobColor.Greyed(0.5f) : IsHovered ? KnobColor.Lighter(0.3f) : KnobColor;
        painter.FillRect(knob, Faded(knobColor), d / 2f);
    }
}
