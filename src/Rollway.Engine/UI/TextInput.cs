using System.Numerics;
using System.Text;

namespace Rollway.Engine;

/// <summary>
/// A one-line text entry: a click focuses it, typing inserts at the caret, Backspace/Delete erase, Left/Right/Home/End
/// move the caret, Enter submits and (unless told otherwise) lets go of the keyboard. <see cref="CharacterLimit"/> caps the length.
/// </summary>
public sealed class TextInput : Selectable
{
    const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;
    string text = "";
    int caret;
    float backspaceHeld, deleteHeld, leftHeld, rightHeld, scroll;
    double editedAt;
    string caretText = "";
    string? caretSource;
    int caretTextAt = -1;

    public TextInput() => editedAt = GameTime.RealSeconds;

    /// <summary>Setting it cuts it to the limit, puts the caret at the end and calls <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => text;
        set
        {
            string before = text;
            SetTextWithoutNotify(value);
            if (text != before) OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Most characters the text may hold (UTF-16 units); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Which typed characters to accept (a code point in, yes or no out); all printable ones when null.</summary>
    public Func<int, bool>? CharacterFilter { get; set; }

    /// <summary>Shown, muted, while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>In reference units.</summary>
    public float FontSize { get; set; } = UiTheme.BodySize;

    public Color TextColor { get; set; } = UiTheme.Text;
    public Color PlaceholderColor { get; set; } = UiTheme.TextMuted;
    public Color BackgroundColor { get; set; } = UiTheme.Track;
    public Color FocusColor { get; set; } = UiTheme.Accent;
    public float CornerRadius { get; set; } = UiTheme.SmallRadius;

    /// <summary>Inner margin left and right, in reference units.</summary>
    public float Padding { get; set; } = 18f;

    /// <summary>Index in <see cref="Text"/> before which typing inserts (0..Length).</summary>
    public int CaretPosition
    {
        get => caret;
        set { caret = Mathf.Clamp(value, 0, text.Length); editedAt = GameTime.RealSeconds; }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Called after each edit with the new text.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Whether Enter also lets go of the keyboard; an entry that must keep taking text sets it false.</summary>
    public bool BlurOnSubmit { get; set; } = true;

    /// <summary>Called with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public void SetTextWithoutNotify(string value)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        text = value;
        caret = text.Length;
        editedAt = GameTime.RealSeconds;
    }

    /// <summary>Takes the keyboard (the next typed characters come here).</summary>
    public void Focus() => UiSystem.Of(GameEngine.Current)?.SetFocus(this);

    /// <summary>Lets go of the keyboard.</summary>
    public void Blur()
    {
        var sys = UiSystem.Of(GameEngine.Current);
        if (sys?.Focused == this) sys.SetFocus(null);
    }

    internal void FocusChanged(bool focused)
    {
        IsFocused = focused;
        editedAt = GameTime.RealSeconds;
        backspaceHeld = deleteHeld = leftHeld = rightHeld = 0f;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected internal override void OnPointerDown(Vector2 point)
    {
        // The caret goes to the character boundary nearest the click.
        var m = Measurer;
        float px = Px(FontSize);
        float x = point.X - (ScreenRect.X + Px(Padding)) + scroll;
        int best = 0;
        float bestDist = MathF.Abs(x);
        for (int i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) continue;
            float d = MathF.Abs(m.MeasureText(text[..i], px).X - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        CaretPosition = best;
    }

    /// <summary>The frame's keyboard work while focused: typed characters first, then editing keys.</summary>
    internal void HandleKeys()
    {
        var typed = Input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) Insert(typed[i]);
        float dt = GameTime.UnscaledDeltaTime;
        if (Repeats(Key.Backspace, ref backspaceHeld, dt) && caret > 0) Erase(caret - StepBack(), StepBack());
        if (Repeats(Key.Delete, ref deleteHeld, dt) && caret < text.Length) Erase(caret, StepForward());
        if (Repeats(Key.Left, ref leftHeld, dt)) CaretPosition = caret - StepBack();
        if (Repeats(Key.Right, ref rightHeld, dt)) CaretPosition = caret + StepForward();
        if (Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(Key.End)) CaretPosition = text.Length;
        if (Input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(text);
            if (BlurOnSubmit) Blur();
        }
    }

    /// <summary>True on the press, then again at the repeat rate once the key has been held past the delay.</summary>
    static bool Repeats(Key key, ref float held, float dt)
    {
        if (Input.GetKeyDown(key)) { held = 0f; return true; }
        if (!Input.GetKey(key)) { held = 0f; return false; }
        held += dt;
        if (held < RepeatDelay) return false;
        held -= RepeatInterval;
        return true;
    }

    // A surrogate pair is one character to the caret and to the erase keys.
    int StepBack() => caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : caret > 0 ? 1 : 0;
    int StepForward() => caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : caret < text.Length ? 1 : 0;

    void Insert(int codePoint)
    {
        if (codePoint < 32 || codePoint == 127 || (codePoint >= 0x80 && codePoint < 0xA0) || !Rune.IsValid(codePoint)) return;
        if (CharacterFilter != null && !CharacterFilter(codePoint)) return;
        string s = char.ConvertFromUtf32(codePoint);
        if (CharacterLimit > 0 && text.Length + s.Length > CharacterLimit) return;
        text = text.Insert(caret, s);
        caret += s.Length;
        Edited();
    }

    void Erase(int at, int count)
    {
        if (count <= 0) return;
        text = text.Remove(at, count);
        caret = at;
        Edited();
    }

    void Edited()
    {
        editedAt = GameTime.RealSeconds;
        OnValueChanged.Invoke(text);
    }

    /// <summary>The caret shows steadily right after an edit or a move, then blinks at 1 Hz.</summary>
    public bool CaretVisible => IsFocused && (GameTime.RealSeconds - editedAt) % 1.0 < 0.5;

    protected override void OnDraw(IUiPainter painter)
    {
        var r = ScreenRect;
        float radius = Math.Min(Px(CornerRadius), r.Height / 2f);
        painter.FillRect(r, Faded(State == WidgetState.Disabled ? BackgroundColor.Greyed(0.8f) : BackgroundColor), radius);
        var outline = IsFocused ? FocusColor : State == WidgetState.Hover ? UiTheme.Outline.WithAlpha(0.3f) : UiTheme.Outline;
        painter.StrokeRect(r, Faded(outline), Math.Max(1f, Px(IsFocused ? 3f : 2f)), radius);

        float pad = Px(Padding), px = Px(FontSize);
        var inner = new Rect(r.X + pad, r.Y, Math.Max(0f, r.Width - 2f * pad), r.Height);
        float caretX = CaretOffset(painter, px);
        float textWidth = painter.MeasureText(text, px).X;
        // Keep the caret in view, and keep the box full when text is erased from the end.
        if (caretX - scroll > inner.Width) scroll = caretX - inner.Width;
        if (caretX - scroll < 0f) scroll = caretX;
        if (textWidth - scroll < inner.Width) scroll = Math.Max(0f, textWidth - inner.Width);

        float y = MathF.Round(r.Y + (r.Height - px) / 2f);
        painter.PushClip(inner);
        if (text.Length > 0) painter.DrawText(text, new Vector2(MathF.Round(inner.X - scroll), y), px, Faded(TextColor));
        else if (!string.IsNullOrEmpty(Placeholder)) painter.DrawText(Placeholder, new Vector2(MathF.Round(inner.X), y), px, Faded(PlaceholderColor));
        if (CaretVisible)
            painter.FillRect(new Rect(MathF.Round(inner.X + caretX - scroll), y, Math.Max(2f, Px(3f)), px), Faded(FocusColor));
        painter.PopClip();
    }

    /// <summary>Pixels from the text's start to the caret; the prefix is cut only when the text or caret moved.</summary>
    float CaretOffset(IUiPainter painter, float px)
    {
        if (caret == 0) return 0f;
        if (caret == text.Length) return painter.MeasureText(text, px).X;
        if (caretTextAt != caret || !ReferenceEquals(caretSource, text))
        {
            caretText = text[..caret];
            caretTextAt = caret;
            caretSource = text;
        }
        return painter.MeasureText(caretText, px).X;
    }
}
