using Rollway.Engine;

namespace Rollway.Scenes;

/// <summary>The first scene: the title while the gameplay scene loads in the background.</summary>
public static class SplashScene
{
    public static IEnumerable<float> Build()
    {
        new SceneObject("Splash");
        yield return 1f;
    }
}
