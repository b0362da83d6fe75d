using System.Numerics;

namespace Rollway.Engine;

/// <summary>An on/off switch: a rounded track with a knob that slides across; a click flips it.</summary>
public sealed class Toggle : Selectable
{
    const float SlideSeconds = 0.12f;
    bool isOn;
    double changedAt = double.NegativeInfinity;

    /// <summary>Setting it to a new value slides the knob and calls <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Color OnColor { get; set; } = UiTheme.Primary;
    public Color OffColor { get; set; } = UiTheme.Track;
    public Color KnobColor { get; set; } = UiTheme.Knob;

    public void SetIsOnWithoutNotify(bool value)
    {
        if (isOn == value) return;
        isOn = value;
        // Slide only where it can be seen; a switch set up hidden shows its value at once.
        changedAt = IsShown ? GameTime.RealSeconds : double.NegativeInfinity;
    }

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        if (inside && Interactable) IsOn = !IsOn;
    }

    /// <summary>The knob's place, 0 off to 1 on, sliding in real time so that it moves while the game is paused.</summary>
    public float KnobPosition
    {
        get
        {
            float t = Mathf.Clamp01((float)((GameTime.RealSeconds - changedAt) / SlideSeconds));
            t = t * t * (3f - 2f * t);
            return isOn ? t : 1f - t;
        }
    }

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        float k = KnobPosition;
        float radius = r.Height / 2f;
        var track = Color.Lerp(OffColor, OnColor, k);
        if (State == WidgetState.Disabled) track = track.Greyed(0.85f);
        else if (State == WidgetState.Hover) track = track.Lighter(0.08f);
        painter.FillRect(r, Faded(track), radius);

        float pad = Math.Max(2f, r.Height * 0.1f);
        float d = r.Height - 2f * pad;
        float x = r.X + pad + (r.Width - 2f * pad - d) * k;
        var knob = new Rect(x, r.Y + pad, d, d);
        painter.FillRect(new Rect(knob.X, knob.Y + Px(2f), d, d), Faded(new Color(0f, 0f, 0f, 0.25f)), d / 2f);
        painter.FillRect(knob, Faded(State == WidgetState.Disabled ? KnobColor.Greyed(0.5f) : KnobColor), d / 2f);
    }
}
