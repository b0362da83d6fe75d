namespace Rollway.Engine;

/// <summary>One of nine points of a rectangle, for placing widgets and aligning immediate-mode text.</summary>
public enum UiAnchor
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}
