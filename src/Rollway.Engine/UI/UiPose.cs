using System.Numerics;

namespace Rollway.Engine;

/// <summary>A widget's visual pose at one moment of an animation: scale about the pivot, opacity, shift in reference units.</summary>
public readonly struct UiPose(Vector2 scale, float alpha, Vector2 offset)
{
    public readonly Vector2 Scale = scale;
    public readonly float Alpha = alpha;
    public readonly Vector2 Offset = offset;

    public static UiPose Identity => new(Vector2.One, 1f, Vector2.Zero);

    public static UiPose Scaled(float scale) => new(new Vector2(scale), 1f, Vector2.Zero);

    public static UiPose Faded(float alpha) => new(Vector2.One, alpha, Vector2.Zero);
}
