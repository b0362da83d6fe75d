using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A raised, rounded button: a face over a darker bottom edge, lighter on hover, pushed down onto its edge while
/// pressed (its children move with the face). A click is a press and a release both on the button while it is interactable.
/// </summary>
public sealed class Button : Selectable
{
    public Button() => SetColor(UiTheme.Primary);

    public Color NormalColor { get; set; }
    public Color HoverColor { get; set; }
    public Color PressedColor { get; set; }
    public Color DisabledColor { get; set; }

    /// <summary>The bottom edge under the face.</summary>
    public Color EdgeColor { get; set; }

    /// <summary>In reference units.</summary>
    public float CornerRadius { get; set; } = UiTheme.CornerRadius;

    /// <summary>Height of the bottom edge in reference units; the face is the rectangle less this at the bottom.</summary>
    public float EdgeDepth { get; set; } = UiTheme.ButtonEdge;

    /// <summary>How far the face sinks when pressed, as a fraction of <see cref="EdgeDepth"/>.</summary>
    public float PressDepth { get; set; } = 0.75f;

    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineThickness { get; set; }

    /// <summary>Called on each click.</summary>
    public UiEvent OnClick { get; } = new();

    Key[] keys = [];
    GamepadButton[] pad = [];

    /// <summary>Keys that click the button while its screen takes the keys (see <see cref="KeyScope"/>).</summary>
    public IReadOnlyList<Key> Keys => keys;

    /// <summary>Gamepad buttons that click it the same way.</summary>
    public IReadOnlyList<GamepadButton> PadButtons => pad;

    /// <summary>Binds keys (and gamepad buttons) to the button; returns it, for chaining.</summary>
    public Button BindKeys(params Key[] bound)
    {
        keys = bound ?? [];
        return this;
    }

    public Button BindPad(params GamepadButton[] bound)
    {
        pad = bound ?? [];
        return this;
    }

    /// <summary>Whether a bound key or gamepad button went down this frame; keys are left out while a text entry has the keyboard.</summary>
    internal bool KeyClicked(bool typing)
    {
        if (!typing)
            for (int i = 0; i < keys.Length; i++) if (Input.GetKeyDown(keys[i])) return true;
        for (int i = 0; i < pad.Length; i++) if (Input.GetButtonDown(pad[i])) return true;
        return false;
    }

    /// <summary>The first label among the button's children (its caption), if any.</summary>
    public Label? Label => GetComponentInChildren<Label>(true);

    /// <summary>Sets the look from one colour: hover lighter, pressed and edge darker, disabled greyed.</summary>
    public void SetColor(Color color)
    {
        NormalColor = color;
        HoverColor = color.Lighter(0.12f);
        PressedColor = color.Darker(0.08f);
        EdgeColor = color.Darker(0.38f);
        DisabledColor = color.Greyed(0.9f).Darker(0.35f);
    }

    /// <summary>Clicks from code (the built-in player, keyboard shortcuts): runs the handlers when the button is shown and interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        if (inside && Interactable) OnClick.Invoke();
    }

    float Sink => IsPressed ? EdgeDepth * PressDepth : 0f;

    internal override Vector2 ChildOffset => new(0f, Sink);

    internal override float ChildAlpha => Interactable ? 1f : 0.55f;

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        float depth = Math.Min(Px(EdgeDepth), r.Height * 0.4f);
        float sink = Px(Sink);
        float radius = Math.Min(Px(CornerRadius), (r.Height - depth) / 2f);
        var state = State;
        var face = state switch
        {
            WidgetState.Disabled => DisabledColor,
            WidgetState.Pressed => PressedColor,
            WidgetState.Hover => HoverColor,
            _ => NormalColor,
        };
        var edge = state == WidgetState.Disabled ? DisabledColor.Darker(0.3f) : EdgeColor;
        var faceRect = new Rect(r.X, r.Y + sink, r.Width, r.Height - depth);
        painter.FillRect(new Rect(r.X, r.Y + depth, r.Width, r.Height - depth), Faded(edge), radius);
        painter.FillRect(faceRect, Faded(face), radius);
        if (state != WidgetState.Disabled)
        {
            // A soft highlight across the upper face reads as a lit, rounded top.
            var shine = new Rect(faceRect.X + radius * 0.5f, faceRect.Y + Px(3f), faceRect.Width - radius, faceRect.Height * 0.42f);
            painter.FillRect(shine, Faded(new Color(1f, 1f, 1f, 0.10f)), Math.Min(radius, shine.Height / 2f));
        }
        if (OutlineThickness > 0f && OutlineColor.A > 0f)
            painter.StrokeRect(faceRect, Faded(OutlineColor), Math.Max(1f, Px(OutlineThickness)), radius);
    }
}
