using System.Numerics;

namespace Rollway.Engine;

/// <summary>The engine's UI state: live canvases in sort order, the pointer's press and hover, and the keyboard focus.</summary>
internal sealed class UiSystem
{
    readonly List<Canvas> canvases = new(8);
    int registrations, tickedFrame = -1, laidOutFrame = -1;
    bool sorted = true;
    Selectable? hovered, pressed;

    /// <summary>Grows with every layout walk, so that a widget knows whether the latest walk reached it.</summary>
    public int Pass { get; private set; }

    public TextInput? Focused { get; private set; }

    /// <summary>Text is measured with the painter that last drew; headless, with a fixed-width stand-in.</summary>
    public static IUiPainter MeasurePainter => Find()?.measurer ?? NullPainter.Instance;

    IUiPainter measurer = NullPainter.Instance;

    public static UiSystem? Of(GameEngine? engine) => engine?.GetService<UiSystem>();

    public static UiSystem? Find() => GameEngine.Current?.FindService<UiSystem>();

    public void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.order = registrations++;
        canvases.Add(c);
        sorted = false;
    }

    public void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Lowest sort order first; equal orders keep the order in which they were enabled.</summary>
    void Sort()
    {
        for (int i = 1; i < canvases.Count; i++)
            if (Before(canvases[i], canvases[i - 1])) { sorted = false; break; }
        if (sorted) return;
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        sorted = true;
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.order < b.order);

    void LayoutAll(IUiPainter? painter)
    {
        // A sort order may change at any time, so the check runs every walk (it is one pass over a handful).
        sorted = false;
        Sort();
        Pass++;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) canvases[i].Walk(painter, this);
        laidOutFrame = GameTime.FrameCount;
    }

    public void LayoutNow() => LayoutAll(null);

    public void DrawAll(IUiPainter painter)
    {
        if (painter == null) return;
        measurer = painter;
        LayoutAll(painter);
    }

    /// <summary>The top-most widget under a window point that blocks the pointer: top canvas first, later-drawn first.</summary>
    public Widget? HitTest(Vector2 p)
    {
        if (laidOutFrame != GameTime.FrameCount) LayoutAll(null);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var list = canvases[c].hitList;
            if (!canvases[c].IsActiveAndEnabled) continue;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].IsShown && list[i].HitTest(p)) return list[i];
        }
        return null;
    }

    public bool IsPointerOverUi(Vector2 p) => pressed != null || HitTest(p) != null;

    /// <summary>The interactive widget a hit belongs to: the hit itself or its nearest ancestor that is one.</summary>
    static Selectable? Owner(Widget? hit)
    {
        if (hit == null) return null;
        if (hit is Selectable s) return s;
        for (var t = hit.SceneObject.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable sel && sel.IsShown) return sel;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The frame's UI pass: layout, then the pointer, then the keyboard for the focused entry; once a frame.</summary>
    public void Tick()
    {
        if (tickedFrame == GameTime.FrameCount) return;
        tickedFrame = GameTime.FrameCount;
        bool typing = Focused != null;
        LayoutAll(null);
        HandlePointer();
        HandleKeys(typing);
        if (Focused != null)
        {
            if (!Focused.IsShown || !Focused.Interactable) SetFocus(null);
            else Focused.HandleKeys();
        }
    }

    void HandlePointer()
    {
        var p = Input.MousePosition;
        var under = Owner(HitTest(p));
        var usable = under != null && under.Interactable ? under : null;

        if (pressed != null && (!pressed.IsShown || !pressed.Interactable)) Release(p, false, notify: false);

        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            if (Focused != null && Focused != usable) SetFocus(null);
            if (usable != null)
            {
                pressed = usable;
                pressed.IsHeld = true;
                pressed.OnPointerDown(p);
                if (usable is TextInput entry) SetFocus(entry);
            }
        }

        if (pressed != null)
        {
            pressed.IsPressed = under == pressed;
            pressed.OnPointerDrag(p);
            if (!Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButtonUp(MouseButton.Left))
                Release(p, under == pressed, notify: true);
        }

        var hover = pressed == null || pressed == usable ? usable : null;
        if (hover != hovered)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = hover;
        }
        if (hovered != null) hovered.IsHovered = true;
    }

    readonly List<Button> bound = new(16);

    /// <summary>The top-most shown panel that takes keys, if any: the highest canvas first, and within it the one drawn last.</summary>
    public KeyScope? TopScope()
    {
        Sort();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (!canvases[c].IsActiveAndEnabled) continue;
            var found = LastScope(canvases[c].SceneObject, true);
            if (found != null) return found;
        }
        return null;
    }

    static KeyScope? LastScope(SceneObject obj, bool root)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        if (!root && obj.GetComponent<Canvas>() != null) return null;
        var ch = obj.Transform.Children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var found = LastScope(ch[i].SceneObject, false);
            if (found != null) return found;
        }
        var scope = obj.GetComponent<KeyScope>();
        return scope != null && scope.Enabled ? scope : null;
    }

    /// <summary>The frame's keys: the top-most panel's bound buttons, then its back key. Nothing is looked at in a frame without a press.</summary>
    void HandleKeys(bool typing)
    {
        if (!Input.AnyPressed) return;
        var scope = TopScope();
        if (scope == null) return;
        bound.Clear();
        CollectBound(scope.SceneObject, bound);
        bool padBackUsed = false;
        for (int i = 0; i < bound.Count; i++)
        {
            var b = bound[i];
            if (!b.IsShown || !b.Interactable || !b.KeyClicked(typing)) continue;
            for (int p = 0; p < b.PadButtons.Count; p++) padBackUsed |= b.PadButtons[p] == GamepadButton.East && Input.GetButtonDown(GamepadButton.East);
            b.Click();
            // One press clicks one thing: what it opened does not see the same press.
            if (!scope.IsActiveAndEnabled) break;
        }
        bound.Clear();
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.Back) || (!padBackUsed && Input.GetButtonDown(GamepadButton.East));
        if (!back || !scope.TakesBack || !scope.IsActiveAndEnabled) return;
        Input.Use(Key.Escape);
        scope.Back?.Invoke();
    }

    static void CollectBound(SceneObject obj, List<Button> list)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && (b.Keys.Count > 0 || b.PadButtons.Count > 0)) list.Add(b);
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].SceneObject;
            if (child.GetComponent<KeyScope>() != null) continue; // a panel inside takes its own keys when it is on top
            CollectBound(child, list);
        }
    }

    void Release(Vector2 p, bool inside, bool notify)
    {
        if (pressed is not { } s) return;
        pressed = null;
        s.IsPressed = s.IsHeld = false;
        if (notify) s.OnPointerUp(p, inside);
    }

    public void SetFocus(TextInput? entry)
    {
        if (Focused == entry) return;
        var old = Focused;
        Focused = entry;
        old?.FocusChanged(false);
        entry?.FocusChanged(true);
    }
}
