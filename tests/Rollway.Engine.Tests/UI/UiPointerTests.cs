/*
 * Checks which widget a pointer press reaches and when a press counts as a click. Tests build
 * buttons and panels in a fixture of their own, step once so that the widgets have a layout, then
 * move and press the scripted mouse and read counters, logs, widget states or drawn commands. A
 * click takes two frames, one for the press and one for the release, and what happens between them
 * decides whether the handler runs. The last tests tie handlers to the engine's frame order.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.UI;

public class UiPointerTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_click_hits_the_button_where_it_is_drawn_at_each_window_size(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas();
        int clicks = 0;
        // A negative Y moves up from the bottom anchor, so the button spans 200 to 100 units above
        // the window's lower edge.
        UiBuild.Button(canvas.SceneObject, "Play", UiRect.At(UiAnchor.BottomCenter, 0, -100, 300, 100), "Play", () => clicks++);
        ui.Step();

        // Where the button must be: 300×100 reference units, its bottom edge 100 units above the window's bottom.
        float s = Math.Min(w / 540f, h / 960f);
        var expected = new Rect(w / 2f - 150 * s, h - 200 * s, 300 * s, 100 * s);
        ui.Click(expected.Center);
        Assert.Equal(1, clicks);
        // Two pixels inside the corner still hits, and two pixels past the right or top edge
        // misses. Together these bound the hit area closely at every scale.
        ui.Click(new Vector2(expected.X + 2, expected.Y + 2));
        Assert.Equal(2, clicks);
        ui.Click(new Vector2(expected.XMax + 2, expected.Center.Y));
        ui.Click(new Vector2(expected.Center.X, expected.Y - 2));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Clicks_reach_handlers_only_while_interactable_and_only_when_press_and_release_are_both_inside()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        int clicks = 0;
        // In the 540×960 window the button covers 170 to 370 across and 430 to 530 down, so y =
        // 600 is below it.
        var button = UiBuild.Button(canvas.SceneObject, "B", UiRect.At(UiAnchor.Center, 0, 0, 200, 100), "B", () => clicks++);
        var inside = new Vector2(270, 480);
        var outside = new Vector2(270, 600);
        ui.Step();

        // One click leaves the button before the release and the other enters it after the press;
        // neither half is enough alone.
        ui.Click(inside, releaseAt: outside);
        ui.Click(outside, releaseAt: inside);
        Assert.Equal(0, clicks);

        button.Interactable = false;
        ui.Click(inside);
        Assert.Equal(0, clicks);
        // Click called from code obeys Interactable too: it returns false and the handler does not
        // run.
        Assert.False(button.Click());

        button.Interactable = true;
        ui.Click(inside);
        Assert.Equal(1, clicks);

        // Dragging out and back in before letting go still counts as a click.
        ui.In.MousePosition = inside;
        ui.In.SetMouse(MouseButton.Left, true);
        ui.Step();
        // The mouse button stays down while the pointer leaves, so the look changes but the press
        // is still owned by this button and shows again on return.
        ui.Hover(outside);
        Assert.False(button.IsPressed);
        ui.Hover(inside);
        Assert.True(button.IsPressed);
        ui.In.SetMouse(MouseButton.Left, false);
        ui.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_that_turns_uninteractable_mid_press_does_not_click()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        int clicks = 0;
        var button = UiBuild.Button(canvas.SceneObject, "B", UiRect.At(UiAnchor.Center, 0, 0, 200, 100), "B", () => clicks++);
        ui.Step();
        ui.In.MousePosition = new Vector2(270, 480);
        ui.In.SetMouse(MouseButton.Left, true);
        ui.Step();
        button.Interactable = false;
        // This step lets the engine see the button as uninteractable while it is held. The press
        // is dropped there, and turning the button on again before the release does not bring it
        // back.
        ui.Step();
        button.Interactable = true;
        ui.In.SetMouse(MouseButton.Left, false);
        ui.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_top_most_widget_takes_the_press_and_a_press_on_a_caption_reaches_its_button()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var log = new List<string>();
        // The large button covers 120 to 420 across and 330 to 630 down; the small one covers 220
        // to 320 and 430 to 530 and is made later, so it lies on top.
        var under = UiBuild.Button(canvas.SceneObject, "Under", UiRect.At(UiAnchor.Center, 0, 0, 300, 300), null, () => log.Add("under"));
        var over = UiBuild.Button(canvas.SceneObject, "Over", UiRect.At(UiAnchor.Center, 0, 0, 100, 100), "Over", () => log.Add("over"));
        var icon = UiBuild.Panel(under.SceneObject, "Icon", UiRect.At(UiAnchor.TopLeft, 10, 10, 40, 40));
        ui.Step();

        ui.Click(new Vector2(270, 480));             // inside both: the later sibling is on top
        // The point (140, 350) is on the icon, which spans 130 to 170 and 340 to 380. The icon has
        // no handler of its own, so the press goes up to the button it belongs to.
        ui.Click(new Vector2(270 - 130, 480 - 130)); // on the under button's icon, a child that blocks the pointer
        ui.Click(new Vector2(270 - 100, 480));       // under only
        Assert.Equal(["over", "under", "under"], log);

        // Hiding the top one lets presses through to the one below.
        over.SceneObject.SetActive(false);
        ui.Click(new Vector2(270, 480));
        Assert.Equal("under", log[^1]);
        Assert.False(ui.Draw().DrewText("Over"));
    }

    [Fact]
    public void A_higher_canvas_consumes_the_press_whatever_the_creation_order()
    {
        using var ui = new UiFixture();
        // The popup is created first but has the higher sort order, so creation order and sort
        // order disagree and only the latter can explain the result.
        var popup = ui.Canvas(sortOrder: 10);
        var game = ui.Canvas(sortOrder: 0);
        int clicks = 0;
        UiBuild.Button(game.SceneObject, "Pause", UiRect.At(UiAnchor.Center, 0, 0, 200, 100), "Pause", () => clicks++);
        var scrim = UiBuild.Scrim(popup.SceneObject);
        var at = new Vector2(270, 480);
        GameTime.TimeScale = 0f; // a pause popup: the UI still takes the pointer
        ui.Step();

        ui.Click(at);
        Assert.Equal(0, clicks);
        Assert.True(Canvas.IsPointOverUi(at));

        // Draw order follows the sort order too: the game's button first, the scrim over it.
        var drawn = ui.Draw().Commands;
        int buttonAt = drawn.FindIndex(c => c.Kind == PaintKind.Text && c.Text == "Pause");
        int scrimAt = drawn.FindIndex(c => c.Kind == PaintKind.FillRect && c.Color == UiTheme.Scrim);
        // An index of −1 means nothing was found. A missing scrim would also fail the second
        // comparison, but a missing button would pass it, hence the separate check.
        Assert.True(buttonAt >= 0 && scrimAt > buttonAt, $"button at {buttonAt}, scrim at {scrimAt}");

        // Turns off the scrim component alone, and further down the whole popup object is
        // deactivated instead. Either way the press reaches the game's button.
        scrim.Enabled = false;
        ui.Click(at);
        Assert.Equal(1, clicks);
        scrim.Enabled = true;
        popup.SceneObject.SetActive(false);
        ui.Click(at);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Only_widgets_that_block_the_pointer_count_as_over_the_UI()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        UiBuild.Label(canvas.SceneObject, "Score", UiRect.TopBand(0, 100), "1234");
        UiBuild.Panel(canvas.SceneObject, "Bar", UiRect.BottomBand(0, 100));
        ui.Hover(new Vector2(270, 50));
        // The label lies under this point but does not block the pointer, so it does not count as
        // UI. The bar, from 860 down to 960, is a panel and does.
        Assert.False(Canvas.IsPointerOverUi);
        ui.Hover(new Vector2(270, 480));
        Assert.False(Canvas.IsPointerOverUi);
        ui.Hover(new Vector2(270, 930));
        Assert.True(Canvas.IsPointerOverUi);
    }

    [Fact]
    public void A_clipping_panel_hides_and_shields_what_lies_outside_it()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var window = UiBuild.Panel(canvas.SceneObject, "Window", UiRect.At(UiAnchor.TopLeft, 0, 0, 200, 200));
        window.ClipChildren = true;
        int clicks = 0;
        // Half in the window, half out.
        UiBuild.Button(window.SceneObject, "Row", UiRect.At(UiAnchor.TopLeft, 100, 50, 200, 50), null, () => clicks++);
        ui.Step();
        // The row covers 100 to 300 across, but its window ends at 200. The point (250, 75) is
        // inside the row and outside the clip, so it misses, while 150 is inside both.
        ui.Click(new Vector2(250, 75));
        Assert.Equal(0, clicks);
        ui.Click(new Vector2(150, 75));
        Assert.Equal(1, clicks);

        var drawn = ui.Draw().Commands;
        var push = drawn.Find(c => c.Kind == PaintKind.PushClip);
        // The clip given to the painter is the window's own rectangle, the same area that limits
        // the pointer.
        Assert.Equal(new Rect(0, 0, 200, 200), push.Rect);
    }

    [Fact]
    public void A_button_looks_hovered_then_pressed_and_its_caption_sinks_with_the_face()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var button = UiBuild.Button(canvas.SceneObject, "B", UiRect.At(UiAnchor.Center, 0, 0, 200, 100), "Go");
        var at = new Vector2(270, 470);
        ui.Step();
        var rest = ui.Draw();
        // The caption's height at rest is kept, because its sinking is judged by comparison and
        // not by a fixed distance.
        float restY = rest.TextCommand("Go").Position.Y;
        Assert.Contains(rest.Commands, c => c.Kind == PaintKind.FillRect && c.Color == button.NormalColor);

        ui.Hover(at);
        Assert.Equal(WidgetState.Hover, button.State);
        Assert.Contains(ui.Draw().Commands, c => c.Kind == PaintKind.FillRect && c.Color == button.HoverColor);

        ui.In.SetMouse(MouseButton.Left, true);
        ui.Step();
        Assert.Equal(WidgetState.Pressed, button.State);
        var pressed = ui.Draw();
        Assert.Contains(pressed.Commands, c => c.Kind == PaintKind.FillRect && c.Color == button.PressedColor);
        // Y grows downwards, so a larger value means that the caption has moved down.
        Assert.True(pressed.TextCommand("Go").Position.Y > restY);
        ui.In.SetMouse(MouseButton.Left, false);
        ui.Step();

        button.Interactable = false;
        // Drawn without a step in between, so the disabled look follows from Interactable at
        // drawing time.
        var disabled = ui.Draw();
        Assert.Contains(disabled.Commands, c => c.Kind == PaintKind.FillRect && c.Color == button.DisabledColor);
        Assert.True(disabled.TextCommand("Go").Color.A < 0.7f, "a disabled button's caption is dimmed");
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        bool second = false;
        // The throwing handler is registered first, so the second can run only if the exception is
        // caught for each listener. The button fills the window, so any point would hit it.
        var button = UiBuild.Button(canvas.SceneObject, "B", UiRect.Fill(), null, () => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => second = true);
        ui.Step();
        // The exception is expected to surface as one logged error rather than leave the click
        // call.
        using (LoggedErrors.Expect(1)) ui.Click(new Vector2(270, 480));
        Assert.True(second);
    }

    sealed class FrameNotes : Behaviour
    {
        public List<string>? Notes;
        /// <summary>
        /// Writes the frame number with each update so that entries can be matched with clicks of
        /// the same frame. Without a list it notes nothing.
        /// </summary>
        protected internal override void Update() => Notes?.Add($"update {GameTime.FrameCount}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_buttons_handler_runs_before_every_behaviours_update_of_its_frame_whichever_was_enabled_first(bool behaviourFirst)
    {
        using var ui = new UiFixture();
        var notes = new List<string>();
        // The list is handed over while the component is being added. Depending on the case, the
        // behaviour comes before or after the button, and the order of the notes must be the same
        // for both.
        if (behaviourFirst) new SceneObject("early").AddComponent<FrameNotes>(n => n.Notes = notes);
        var canvas = ui.Canvas();
        UiBuild.Button(canvas.SceneObject, "B", UiRect.At(UiAnchor.Center, 0, 0, 200, 100), "B", () => notes.Add($"click {GameTime.FrameCount}"));
        if (!behaviourFirst) new SceneObject("late").AddComponent<FrameNotes>(n => n.Notes = notes);
        ui.Step();
        ui.Click(new Vector2(270, 480));
        int at = notes.FindIndex(n => n.StartsWith("click"));
        // Must be above 0, because the entry before the click is read below. Updates of earlier
        // frames provide it.
        Assert.True(at > 0, string.Join(", ", notes));
        // Cuts off the "click " prefix and leaves the frame number.
        string frame = notes[at]["click ".Length..];
        // The entry right after the click is the update of the same frame, and the one before it
        // belongs to another frame. So the handler ran ahead of that frame's update.
        Assert.Equal($"update {frame}", notes[at + 1]);
        Assert.NotEqual($"update {frame}", notes[at - 1]);
    }

    [Fact]
    public void The_frame_order_lists_the_screens_after_the_fixed_steps_and_right_before_the_behaviours_update()
    {
        var names = GameEngine.FrameOrder.Select(p => p.Name).ToList();
        // Pins the whole sequence, so adding, renaming or moving a phase means changing this list
        // too. "ui" directly before "update" is what the click order above relies on.
        Assert.Equal(["input", "starts", "fixedUpdate", "physics", "poses", "lateStarts", "ui", "update", "sequences", "render", "endOfFrame"], names);
        // The pattern is true for either name, so these two phases must be marked as run for each
        // fixed step and all the others must not.
        Assert.All(GameEngine.FrameOrder, p => Assert.Equal(p.Name is "fixedUpdate" or "physics", p.EachFixedStep));
        // Every report group is fed, in the report's order.
        var groups = GameEngine.FrameOrder.Where(p => p.ReportedAs != null).Select(p => p.ReportedAs).Distinct();
        // Phases without a report group are left out, and phases that share one count once, at
        // their first place. What remains must match PhaseNames in content and order.
        Assert.Equal(GameEngine.PhaseNames, groups);
    }
}
