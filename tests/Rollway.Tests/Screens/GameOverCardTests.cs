/*
 * Checks what the game over card shows and whether its free diamonds button can be pressed. Both
 * tests start with no diamonds, so the continue offer closes by itself and the card follows within
 * the frames stepped. Text is judged by what is really painted: Drawn records a full canvas pass
 * and IsUnder ties a painted text to a visible label of the card.
 */
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

public class GameOverCardTests
{
    static SceneObject Card(PlayingRig rig) => rig.Menu.GameOverUI.Wired().Transform.Find("Card").Wired().SceneObject;

    /// <summary>
    /// The text must be both painted and held by a shown label under the given object; the two are
    /// matched by their wording.
    /// </summary>
    static bool Drawn(SceneObject under, string text)
    {
        var painter = new RecordingPainter();
        Canvas.DrawAll(painter);
        return painter.Texts().Exists(t => t.Text == text && IsUnder(under, t));
    }

    static bool IsUnder(SceneObject under, PaintCommand t) =>
        under.GetComponentsInChildren<Label>().Any(l => l.IsShown && l.Text == t.Text);

    [Theory]
    [InlineData(10, 42, true)]
    [InlineData(42, 42, false)]
    [InlineData(60, 42, false)]
    public void The_card_says_new_best_only_when_the_run_beat_the_stored_best_and_counts_the_runs_diamonds(int best, int distance, bool newBest)
    {
        using var rig = new PlayingRig(diamonds: 0);
        // Stored before the run starts, so the run has a best to be compared with.
        GlobalValue.BestDistance = best;
        rig.Play();
        // Two diamonds where the ball stands.
        for (int i = 0; i < 2; i++)
        {
            // Trigger spheres placed on the ball overlap it at once, so the next physics steps
            // collect them without any rolling.
            var d = new SceneObject("Diamond") { Tag = "Dinamond" };
            d.Transform.Position = rig.Ball.Transform.Position;
            d.AddComponent<SphereCollider>(c => { c.Radius = 0.45f; c.IsTrigger = true; });
        }
        rig.Step(3);
        Assert.Equal(2, GlobalValue.StoreDiamond);
        // Set right before the run ends, so no frame in between can change the distance.
        rig.Game.ballDistance = distance;
        rig.Game.GameOver();
        rig.Step(2);
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
        var card = Card(rig);
        Assert.Equal(newBest, Drawn(card, "NEW BEST!"));
        // The card shows the larger number when there is no new best: a tie at 42 gives "BEST:
        // 42M", and 42 against 60 gives "BEST: 60M".
        Assert.Equal(!newBest, Drawn(card, "BEST: " + Math.Max(best, distance) + "M"));
        Assert.True(Drawn(card, "+2 DIAMONDS"));
    }

    [Fact]
    public void The_free_diamonds_button_of_the_game_over_screen_is_live_only_with_a_video_ready()
    {
        using var rig = new PlayingRig(diamonds: 0);
        rig.Play();
        rig.GameOver();
        rig.Step(2);
        Assert.True(rig.Shown(rig.Menu.GameOverUI));
        // Single throws unless exactly one button has this name, so a renamed or doubled button
        // fails here.
        var free = rig.Menu.GameOverUI.Wired().GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Free");
        Assert.False(free.Interactable);
        // Click answers whether the press was accepted, so the refusal is tested as well as the
        // flag.
        Assert.False(free.Click());
    }
}
