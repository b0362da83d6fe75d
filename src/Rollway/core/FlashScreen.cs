using System.Collections;
using Rollway.Engine;

namespace Rollway;

/// <summary>The splash screen: waits a moment, then loads the gameplay scene in the background with a percentage.</summary>
public class FlashScreen : Behaviour
{
    public float delayLoadPlayingScene = 1;
    public string loadSceneName = "Playing";
    public Label? progressText;

    protected override void Start() => StartSequence(LoadAsynchronously(loadSceneName));

    public IEnumerator LoadAsynchronously(string name)
    {
        SetText("");
        yield return Wait.Seconds(delayLoadPlayingScene);
        var load = GameEngine.Current?.Scenes.LoadAsync(name);
        if (load == null) yield break;
        while (!load.IsDone)
        {
            SetText(Percent(load.Progress) + "%");
            yield return null;
        }
    }

    /// <summary>The load's progress (0..0.9) as a whole percentage 0..100.</summary>
    internal static int Percent(float progress) => (int)(Math.Clamp(progress / 0.9f, 0f, 1f) * 100f);

    void SetText(string text)
    {
        if (progressText != null) progressText.Text = text;
    }
}
