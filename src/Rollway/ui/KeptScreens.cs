using Rollway.Engine;

namespace Rollway;

/// <summary>
/// The screens' kept trees: the canvas a scene load took away is laid again, as it was built, by the next load of a
/// scene with the same screens (a restart), instead of being built anew. A pool of its own, so that the track's pool
/// counts only pieces (the report's piecesBuilt and piecesReused). One per engine (<see cref="GameEngine.GetService{T}"/>).
/// </summary>
public sealed class KeptScreens
{
    public TemplatePool Trees { get; } = new();

    /// <summary>
    /// While a scene is built: <paramref name="screens"/> among its roots here, made when the scene replaces the old
    /// one, so that the old scene's tree of them comes back instead of a second one being built.
    /// </summary>
    public static void CloneAtSwitch(Template screens)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running");
        engine.Scenes.CloneAtSwitch(engine.GetService<KeptScreens>().Trees, screens);
    }
}
