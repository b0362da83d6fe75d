using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Shorthands that make themed widget objects in one line each, so that a screen's builder reads like its layout.
/// Each makes a child object named <paramref name="name"/> under <c>parent</c> with the given <see cref="UiRect"/>.
/// </summary>
public static class UiBuild
{
    /// <summary>A root object with a canvas on a 540×960 portrait reference.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, float referenceWidth = 540f, float referenceHeight = 960f)
    {
        var obj = new SceneObject(name);
        return obj.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.ReferenceWidth = referenceWidth;
            c.ReferenceHeight = referenceHeight;
        });
    }

    /// <summary>An empty widget object: a group to place, show and hide as one.</summary>
    public static SceneObject Node(SceneObject parent, string name, UiRect rect)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent(rect ?? UiRect.Fill());
        return obj;
    }

    // The widgets are set up before they join their objects, as AddComponent's setup call would, but without a closure
    // and a delegate for each: a screen's build makes hundreds of them.
    static T Add<T>(SceneObject parent, string name, UiRect rect, T widget) where T : Component =>
        Node(parent, name, rect).AddComponent(widget);

    /// <summary>A rounded panel in the theme's surface colour unless told otherwise.</summary>
    public static Panel Panel(SceneObject parent, string name, UiRect rect, Color? color = null, float? cornerRadius = null) =>
        Add(parent, name, rect, new Panel
        {
            Color = color ?? UiTheme.Surface,
            CornerRadius = cornerRadius ?? UiTheme.CornerRadius,
        });

    /// <summary>A card: a rounded surface panel with a soft drop shadow and a faint outline.</summary>
    public static Panel Card(SceneObject parent, string name, UiRect rect, Color? color = null) =>
        Add(parent, name, rect, new Panel
        {
            Color = color ?? UiTheme.Surface,
            ShadowOffset = new Vector2(0f, 8f),
            OutlineColor = UiTheme.Outline,
            OutlineThickness = 2f,
        });

    /// <summary>A full-size dimming layer that also keeps the pointer from what lies below (behind a popup).</summary>
    public static Panel Scrim(SceneObject parent, string name = "Scrim") =>
        Add(parent, name, UiRect.Fill(), new Panel
        {
            Color = UiTheme.Scrim,
            CornerRadius = 0f,
        });

    public static Label Label(SceneObject parent, string name, UiRect rect, string text, float fontSize = 0f,
        HorizontalAlign align = HorizontalAlign.Center, Color? color = null) =>
        Add(parent, name, rect, new Label
        {
            Text = text,
            FontSize = fontSize > 0f ? fontSize : UiTheme.BodySize,
            HorizontalAlign = align,
            Color = color ?? UiTheme.Text,
            ShrinkToFit = true,
        });

    /// <summary>A big bold heading with a shadow, for screen titles and scores.</summary>
    public static Label Title(SceneObject parent, string name, UiRect rect, string text, float fontSize = 0f) =>
        Add(parent, name, rect, new Label
        {
            Text = text,
            FontSize = fontSize > 0f ? fontSize : UiTheme.TitleSize,
            Bold = true,
            ShrinkToFit = true,
            ShadowColor = UiTheme.TextShadow,
        });

    public static RichLabel RichLabel(SceneObject parent, string name, UiRect rect, string text, float fontSize = 0f) =>
        Add(parent, name, rect, new RichLabel
        {
            Text = text,
            FontSize = fontSize > 0f ? fontSize : UiTheme.BodySize,
        });

    /// <summary>A raised button with a bold caption on its face; <paramref name="onClick"/> may be null.</summary>
    public static Button Button(SceneObject parent, string name, UiRect rect, string? text, Action? onClick = null, Color? color = null)
    {
        var face = new Button();
        face.SetColor(color ?? UiTheme.Primary);
        var b = Add(parent, name, rect, face);
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(text))
        {
            // The caption fills the face, which is the button less its bottom edge.
            Add(b.SceneObject, "Label", UiRect.Inset(12f, 0f, 12f, b.EdgeDepth), new Label
            {
                Text = text,
                FontSize = UiTheme.ButtonTextSize,
                Bold = true,
                ShrinkToFit = true,
                ShadowColor = UiTheme.TextShadow,
                ShadowOffset = new Vector2(0f, 2f),
            });
        }
        return b;
    }

    static readonly Color KeyCapFace = new(0.03f, 0.04f, 0.10f, 0.82f);
    static readonly Color KeyCapEdge = new(1f, 1f, 1f, 0.55f);

    /// <summary>
    /// A small key cap on a control's corner naming the key that presses it, as desktop games show their shortcuts;
    /// it sits over the control's edge, clear of its caption, and takes no pointer.
    /// </summary>
    public static Label KeyHint(SceneObject parent, string key, UiAnchor corner = UiAnchor.TopRight, float x = -8f, float y = -10f)
    {
        float w = Math.Max(28f, 12f + 10.5f * key.Length);
        var cap = Panel(parent, "KeyHint", UiRect.At(corner, x, y, w, 26f), KeyCapFace, 7f);
        cap.OutlineColor = KeyCapEdge;
        cap.OutlineThickness = 1.5f;
        cap.BlocksPointer = false;
        var l = Label(cap.SceneObject, "Key", UiRect.Fill(2), key, 16f, color: UiTheme.Text);
        l.Bold = true;
        l.BlocksPointer = false;
        return l;
    }

    /// <summary>The screen's main button: Enter, Space and a gamepad's South button click it, and its cap says so.</summary>
    public static Button MainKeys(Button b, bool hint = true)
    {
        b.BindKeys(Key.Enter, Key.Space).BindPad(GamepadButton.South);
        if (hint) KeyHint(b.SceneObject, "ENTER");
        return b;
    }

    /// <summary>A button that does what the back key does on its screen: its cap says Escape.</summary>
    public static Button BackKeyHint(Button b)
    {
        KeyHint(b.SceneObject, "ESC");
        return b;
    }

    /// <summary>Makes a panel take the keys while it is on top; <paramref name="back"/> is what the back key does there (null passes it on).</summary>
    public static KeyScope TakesKeys(SceneObject panel, Action? back = null, bool holdsBack = false) =>
        panel.GetComponent<KeyScope>() ?? panel.AddComponent(new KeyScope { Back = back, HoldsBack = holdsBack });

    public static Toggle Toggle(SceneObject parent, string name, UiRect rect, bool isOn, Action<bool>? onChanged = null)
    {
        var toggle = new Toggle();
        toggle.SetIsOnWithoutNotify(isOn);
        var t = Add(parent, name, rect, toggle);
        if (onChanged != null) t.OnValueChanged.AddListener(onChanged);
        return t;
    }

    public static Slider Slider(SceneObject parent, string name, UiRect rect, float min, float max, float value, Action<float>? onChanged = null)
    {
        var slider = new Slider { MinValue = min, MaxValue = max };
        slider.SetValueWithoutNotify(value);
        var s = Add(parent, name, rect, slider);
        if (onChanged != null) s.OnValueChanged.AddListener(onChanged);
        return s;
    }

    public static TextInput TextInput(SceneObject parent, string name, UiRect rect, string placeholder = "", int characterLimit = 0) =>
        Add(parent, name, rect, new TextInput
        {
            Placeholder = placeholder,
            CharacterLimit = characterLimit,
        });

    public static FilledImage FilledImage(SceneObject parent, string name, UiRect rect, FillMethod method, Color? color = null, float amount = 1f) =>
        Add(parent, name, rect, new FilledImage
        {
            FillMethod = method,
            Color = color ?? UiTheme.Accent,
            FillAmount = amount,
        });

    public static Image Image(SceneObject parent, string name, UiRect rect, Texture2D texture, Color? tint = null) =>
        Add(parent, name, rect, new Image
        {
            Texture = texture,
            Color = tint ?? Color.White,
            PreserveAspect = true,
        });

    /// <summary>An animator on a widget's object, for <c>SetTrigger</c>.</summary>
    public static UiAnimator Animate(Component widget) => widget.GetComponent<UiAnimator>() ?? widget.SceneObject.AddComponent<UiAnimator>();
}
