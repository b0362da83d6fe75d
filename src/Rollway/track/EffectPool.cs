using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// The effects' kept clones (the diamond sparkles, the item box's burst, the ball's explosion): a burst taken away
/// when it is done, or with its scene, is laid again by the next one of its template instead of being built anew.
/// A pool of their own, so that the track's pool counts only pieces (the report's piecesBuilt and piecesReused).
/// One per engine (<see cref="GameEngine.GetService{T}"/>).
/// </summary>
public sealed class EffectPool
{
    public TemplatePool Trees { get; } = new();

    static TemplatePool Running => (GameEngine.Current ?? throw new InvalidOperationException("no engine is running")).GetService<EffectPool>().Trees;

    /// <summary>A clone at a world pose, as <see cref="Template.Clone(Vector3, Quaternion, Transform)"/> places one.</summary>
    public static SceneObject Clone(Template template, Vector3 position, Quaternion rotation) => Running.Clone(template, position, rotation);

    /// <summary>A clone under a parent at its builder's pose, as <see cref="Template.Clone(Transform)"/> places one.</summary>
    public static SceneObject Clone(Template template, Transform parent) => Running.Clone(template, parent);
}
