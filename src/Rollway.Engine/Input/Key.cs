namespace Rollway.Engine;

/// <summary>Keyboard keys the game and the engine read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>The first gamepad's buttons the game reads, by place: the four face buttons, Start and Back (Select).</summary>
public enum GamepadButton { South, East, West, North, Start, Back }
