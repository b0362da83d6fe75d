using System.Globalization;
using Rollway.Engine;

namespace Rollway.Scenes;

/// <summary>
/// The game-over card's account of the run: "NEW BEST!" with a short flourish when the run beat the best stored when it
/// started, otherwise the best distance; and the diamonds the run picked up.
/// </summary>
public sealed class GameOverCard : Behaviour
{
    public const string NewBestText = "NEW BEST!";

    public SceneObject? bestLine, newBest;
    public UiAnimator? newBestAnim;
    public UiRect[] stars = Array.Empty<UiRect>();
    public Label? diamonds, hint;

    /// <summary>Seconds between the beats of the flourish after its first pop.</summary>
    const float BeatEvery = 1.4f;
    float beat;

    /// <summary>True when the run shown beat the best stored when it started.</summary>
    public bool IsNewBest { get; private set; }

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        IsNewBest = gm.ballDistance > gm.BestBeforeRun;
        bestLine?.SetActive(!IsNewBest);
        newBest?.SetActive(IsNewBest);
        if (IsNewBest) newBestAnim?.SetTrigger("pop");
        beat = 0f;
        int got = gm.Ball.IsAlive() ? gm.Ball.RunDiamonds : 0;
        if (diamonds != null) diamonds.Text = "+" + got.ToString(CultureInfo.InvariantCulture) + (got == 1 ? " DIAMOND" : " DIAMONDS");
        if (hint != null) hint.Text = IsNewBest ? "Your furthest roll yet!" : "Keep rolling to beat your best!";
    }

    protected override void Update()
    {
        if (!IsNewBest) return;
        // Unscaled: the card may sit over a stopped game (the rating prompt sets the time scale to 0).
        beat += GameTime.UnscaledDeltaTime;
        if (beat >= BeatEvery && newBestAnim != null && !newBestAnim.IsPlaying)
        {
            beat = 0f;
            newBestAnim.SetTrigger("collect");
        }
        // The stars twinkle out of step with each other.
        double t = GameTime.RealSeconds;
        for (int i = 0; i < stars.Length; i++)
        {
            float s = 0.8f + 0.25f * MathF.Sin((float)(t * 5.0 + i * 2.1));
            stars[i].Scale = new System.Numerics.Vector2(s, s);
        }
    }
}
