/*
 * Base for input wrappers: each member passes straight to the wrapped backend, so a subclass
 * overrides just what it changes and can still reach the rest through Inner.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>An input backend over another one: everything is the inner backend's unless a subclass says otherwise.</summary>
public abstract class ForwardingInput(IInputBackend inner) : IInputBackend
{
    public IInputBackend Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    public virtual void Poll() => Inner.Poll();
    /// <summary>
    /// The interface gives Sample and AfterFrame empty defaults, so without these overloads passing
    /// them on, a wrapper would silently drop presses caught between polls.
    /// </summary>
    public virtual void Sample() => Inner.Sample();
    public virtual void AfterFrame() => Inner.AfterFrame();
    public virtual bool IsKeyDown(Key key) => Inner.IsKeyDown(key);
    public virtual bool IsKeyPressed(Key key) => Inner.IsKeyPressed(key);
    public virtual bool IsKeyReleased(Key key) => Inner.IsKeyReleased(key);
    public virtual Vector2 MousePosition => Inner.MousePosition;
    public virtual bool IsMouseDown(MouseButton button) => Inner.IsMouseDown(button);
    public virtual bool IsMousePressed(MouseButton button) => Inner.IsMousePressed(button);
    public virtual bool IsMouseReleased(MouseButton button) => Inner.IsMouseReleased(button);
    public virtual float GamepadX => Inner.GamepadX;
    public virtual bool IsGamepadDown(GamepadButton button) => Inner.IsGamepadDown(button);
    public virtual bool IsGamepadPressed(GamepadButton button) => Inner.IsGamepadPressed(button);
    /// <summary>
    /// Asks the inner backend, not the key and button members here: a subclass that alters presses
    /// must override this as well to stay consistent.
    /// </summary>
    public virtual bool AnyPressed => Inner.AnyPressed;
    public virtual IReadOnlyList<int> TypedCharacters => Inner.TypedCharacters;
}
