using System.Numerics;

namespace Rollway.Engine;

/// <summary>A widget the pointer can press: buttons, switches, sliders, text entries. Presses on its children reach it too.</summary>
public abstract class Selectable : Widget
{
    /// <summary>A widget that is not interactable shows its disabled look and ignores the pointer (it still blocks it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pointer is over the widget and no press elsewhere holds it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press that began on the widget is held with the pointer still on it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A press that began on the widget is held, wherever the pointer is now.</summary>
    public bool IsHeld { get; internal set; }

    public WidgetState State =>
        !Interactable ? WidgetState.Disabled
        : IsPressed ? WidgetState.Pressed
        : IsHovered && !IsHeld ? WidgetState.Hover
        : WidgetState.Normal;

    /// <summary>The pointer went down on the widget.</summary>
    protected internal virtual void OnPointerDown(Vector2 point) { }

    /// <summary>Called each frame while a press that began here is held, and once more on release.</summary>
    protected internal virtual void OnPointerDrag(Vector2 point) { }

    /// <summary>The press that began here ended; <paramref name="inside"/> when it ended on this widget.</summary>
    protected internal virtual void OnPointerUp(Vector2 point, bool inside) { }

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = IsHeld = false;
    }
}
