using System.Numerics;

namespace Rollway.Engine;

/// <summary>One recorded painter call: its kind and the arguments that kind takes (the others stay default).</summary>
public struct PaintCommand
{
    public PaintKind Kind;
    public Rect Rect;
    public Color Color;

    /// <summary>Corner radius of rectangles.</summary>
    public float CornerRadius;

    /// <summary>Outline thickness of strokes.</summary>
    public float Thickness;

    public string Text;
    public Vector2 Position;

    /// <summary>Text height in pixels.</summary>
    public float Size;

    public bool Bold;

    /// <summary>The filled fraction of a radial fill.</summary>
    public float Fill;

    public Texture2D Texture;
    public Rect Uv;

    public override string ToString() => Kind switch
    {
        PaintKind.Text => $"Text \"{Text}\" at {Position} size {Size} {Color}",
        PaintKind.Radial => $"Radial {Rect} fill {Fill} {Color}",
        _ => $"{Kind} {Rect} {Color}",
    };
}
