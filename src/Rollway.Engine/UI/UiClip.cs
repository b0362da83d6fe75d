using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A named, short widget animation: a pose for each moment, sampled with the fraction of <see cref="Duration"/> played (0..1).
/// The registry holds the shared clips ("collect", "pop", "fadeIn", "fadeOut", "shake", "slideUp") and any the game adds.
/// </summary>
public sealed class UiClip(string name, float duration, Func<float, UiPose> sample)
{
    static readonly Dictionary<string, UiClip> registry = new(StringComparer.Ordinal);

    static UiClip()
    {
        Register(Pulse("collect", 0.3f, 1.3f));
        Register(Pop("pop", 0.35f));
        Register(Fade("fadeIn", 0.25f, 0f, 1f));
        Register(Fade("fadeOut", 0.25f, 1f, 0f));
        Register(Shake("shake", 0.4f, 14f));
        Register(Slide("slideUp", 0.3f, new Vector2(0f, 80f)));
    }

    public string Name { get; } = name;

    /// <summary>Seconds of unscaled time.</summary>
    public float Duration { get; } = Math.Max(1e-3f, duration);

    /// <summary>The pose at a fraction (0..1) of the clip; the pose at 1 stays after the clip ends.</summary>
    public UiPose Sample(float t) => sample(Mathf.Clamp01(t));

    /// <summary>Adds a clip to the shared registry, replacing one of the same name.</summary>
    public static void Register(UiClip clip) { lock (registry) registry[clip.Name] = clip; }

    public static bool TryGet(string name, [NotNullWhen(true)] out UiClip? clip)
    {
        lock (registry) return registry.TryGetValue(name ?? "", out clip);
    }

    // ---- shapes of clip -------------------------------------------------------------------------------

    /// <summary>Grows to <paramref name="peak"/> and back on a half sine: a "got it" beat.</summary>
    public static UiClip Pulse(string name, float duration, float peak) =>
        new(name, duration, t => UiPose.Scaled(1f + (peak - 1f) * MathF.Sin(MathF.PI * t)));

    /// <summary>Appears from nothing with a small overshoot, fading in over its first third.</summary>
    public static UiClip Pop(string name, float duration) =>
        new(name, duration, t => new UiPose(new Vector2(BackOut(t)), Mathf.Clamp01(t * 3f), Vector2.Zero));

    public static UiClip Fade(string name, float duration, float from, float to) =>
        new(name, duration, t => UiPose.Faded(Mathf.LerpUnclamped(from, to, t)));

    /// <summary>Side-to-side shake that dies away; <paramref name="amplitude"/> in reference units.</summary>
    public static UiClip Shake(string name, float duration, float amplitude) =>
        new(name, duration, t => new UiPose(Vector2.One, 1f, new Vector2(amplitude * (1f - t) * MathF.Sin(t * MathF.PI * 8f), 0f)));

    /// <summary>Slides in from <paramref name="from"/> (reference units) to its place, fading in.</summary>
    public static UiClip Slide(string name, float duration, Vector2 from) =>
        new(name, duration, t =>
        {
            float e = 1f - (1f - t) * (1f - t) * (1f - t);
            return new UiPose(Vector2.One, Mathf.Clamp01(t * 2f), from * (1f - e));
        });

    static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
