namespace Rollway.Engine;

/// <summary>Which painter call a recorded command stands for.</summary>
public enum PaintKind { FillRect, StrokeRect, Text, Texture, Radial, PushClip, PopClip }
