using Rollway.Engine;

namespace Rollway.Scenes;

/// <summary>The gameplay scene: camera, ball, track, tunnel, managers and screens.</summary>
public static class PlayingScene
{
    public static IEnumerable<float> Build()
    {
        new SceneObject("GameManager");
        yield return 1f;
    }
}
