using System.Numerics;

namespace Rollway.Engine;

/// <summary>A per-axis scale then offset: the only transform widgets need (animators scale and shift, nothing rotates).</summary>
internal readonly struct UiXform(Vector2 scale, Vector2 translate)
{
    public readonly Vector2 S = scale, T = translate;

    public static UiXform Identity => new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * S + T;

    public Rect Apply(Rect r) => new(r.X * S.X + T.X, r.Y * S.Y + T.Y, r.Width * S.X, r.Height * S.Y);

    /// <summary>This transform applied after <paramref name="inner"/>.</summary>
    public UiXform Then(UiXform inner) => new(inner.S * S, inner.T * S + T);

    /// <summary>Scales about <paramref name="pivot"/>, then shifts by <paramref name="offset"/>.</summary>
    public static UiXform About(Vector2 pivot, Vector2 scale, Vector2 offset) => new(scale, pivot - pivot * scale + offset);

    public static UiXform Shift(Vector2 offset) => new(Vector2.One, offset);
}
