/*
 * Checks the switch, slider and filled image made by UiBuild from the outside: a test builds a
 * UiFixture, adds widgets to its canvas, feeds it pointer input and steps frames, then reads the
 * widget's value or the paint commands from Draw. Building comes first, then a Step, and only then
 * clicks, presses or drawing. Pointer positions and expected sizes are worked out by hand from the
 * widget's rectangle and the canvas scale, so changing a size in a test means working them out
 * again.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.UI;

public class ValueWidgetTests
{
    [Fact]
    public void A_switch_flips_on_click_while_interactable_and_tells_its_listeners()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var heard = new List<bool>();
        var sw = UiBuild.Toggle(canvas.SceneObject, "Sound", UiRect.At(UiAnchor.Center, 0, 0, 120, 60), true, heard.Add);
        // The middle of a 540 by 960 screen, where a centre-anchored switch with no offset lies.
        var at = new Vector2(270, 480);
        ui.Step();

        ui.Click(at);
        Assert.False(sw.IsOn);
        ui.Click(at);
        Assert.True(sw.IsOn);
        sw.Interactable = false;
        ui.Click(at);
        Assert.True(sw.IsOn);
        // Neither line adds to the heard list: the first skips the listeners, the second sets the
        // value already held. The refused click adds nothing either, which leaves the two from the
        // working clicks.
        sw.SetIsOnWithoutNotify(false);
        sw.IsOn = false;
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void A_switch_knob_slides_in_real_time_even_while_the_game_is_paused()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var sw = UiBuild.Toggle(canvas.SceneObject, "S", UiRect.At(UiAnchor.Center, 0, 0, 120, 60), false);
        // Built already on, so its knob must stand at the end after one step instead of sliding
        // there from 0.
        var builtOn = UiBuild.Toggle(canvas.SceneObject, "On", UiRect.At(UiAnchor.TopLeft, 0, 0, 120, 60), true);
        ui.Step();
        Assert.Equal(1f, builtOn.KnobPosition);
        // With game time stopped, only unscaled time can still move the knob.
        GameTime.TimeScale = 0f;
        sw.IsOn = true;
        Assert.Equal(0f, sw.KnobPosition, 3);
        ui.Step(3);
        // Three frames in, the knob need only be somewhere on its way; ten more must finish the
        // slide.
        Assert.InRange(sw.KnobPosition, 0.05f, 0.95f);
        ui.Step(10);
        Assert.Equal(1f, sw.KnobPosition, 3);
    }

    /// <summary>
    /// Values outside the range stop at the nearer end, 3.6 becomes 4 with whole numbers, and NaN
    /// falls to the minimum, here 2 so that it can't be mistaken for a plain zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 150f, false, 100f)]
    [InlineData(0f, 100f, -5f, false, 0f)]
    [InlineData(0f, 10f, 3.6f, true, 4f)]
    [InlineData(2f, 8f, float.NaN, false, 2f)]
    public void A_slider_keeps_its_value_in_range(float min, float max, float set, bool whole, float expected)
    {
        using var ui = new UiFixture();
        var slider = UiBuild.Slider(ui.Canvas().SceneObject, "S", UiRect.Fill(), min, max, min);
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Pressing_and_dragging_a_slider_sets_its_value_from_the_pointer(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas();
        var heard = new List<float>();
        var slider = UiBuild.Slider(canvas.SceneObject, "Volume", UiRect.At(UiAnchor.Center, 0, 0, 440, 40), 0f, 1f, 0.5f, heard.Add);
        ui.Step();

        // The knob's centre travels from half a knob (half the height) inside the left end to as far inside the right.
        float s = Math.Min(w / 540f, h / 960f);
        // At 540x960, s is 1, left 70 and travel 400, so a quarter lies at x = 170. At 1920x1080
        // the height decides: s = 1.125, left 735, travel 450, a quarter at 847.5.
        float left = w / 2f - 220 * s + 20 * s, travel = 400 * s, y = h / 2f;
        ui.In.MousePosition = new Vector2(left + 0.25f * travel, y);
        ui.In.SetMouse(MouseButton.Left, true);
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Hover(new Vector2(left + 0.75f * travel, y + 200 * s)); // off the slider: the drag still holds it
        Assert.Equal(0.75f, slider.Value, 3);
        ui.Hover(new Vector2(left + 2 * travel, y));
        Assert.Equal(1f, slider.Value, 3);
        ui.In.SetMouse(MouseButton.Left, false);
        // The release is stepped before the pointer moves on, so the hover at the left end must
        // leave the value at 1.
        ui.Step();
        ui.Hover(new Vector2(left, y));
        Assert.Equal(1f, slider.Value, 3);
        // The three are 0.25, 0.75 and 1; neither the starting 0.5 nor the hover after the release
        // is told.
        Assert.Equal(3, heard.Count);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_filled_bar_clamps_its_amount_and_draws_that_much(float set, float expected)
    {
        using var ui = new UiFixture();
        var bar = UiBuild.FilledImage(ui.Canvas().SceneObject, "Bar", UiRect.At(UiAnchor.TopLeft, 0, 0, 400, 20), FillMethod.Horizontal);
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
        ui.Step();
        var fills = ui.Draw().Commands.FindAll(c => c.Kind == PaintKind.FillRect);
        // An empty bar must paint no rectangle at all, not one of zero width; at 0.25 the single
        // rectangle is 100 wide.
        if (expected == 0f) Assert.Empty(fills);
        else Assert.Equal(400 * expected, Assert.Single(fills).Rect.Width, 3);
    }

    [Fact]
    public void Filled_images_fill_radially_and_upwards_with_matching_texture_coordinates()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var pie = UiBuild.FilledImage(canvas.SceneObject, "Timer", UiRect.At(UiAnchor.TopLeft, 0, 0, 100, 100), FillMethod.Radial360, amount: 0.3f);
        pie.BackgroundColor = UiTheme.Track;
        var gauge = UiBuild.FilledImage(canvas.SceneObject, "Gauge", UiRect.At(UiAnchor.TopLeft, 200, 0, 50, 200), FillMethod.Vertical, amount: 0.25f);
        gauge.Texture = new Texture2D(4, 4);
        ui.Step();
        var drawn = ui.Draw().Commands;

        var radial = drawn.FindAll(c => c.Kind == PaintKind.Radial);
        // The background is painted first as a full circle, then the amount over it.
        Assert.Equal([1f, 0.3f], radial.ConvertAll(c => c.Fill));
        var tex = Assert.Single(drawn, c => c.Kind == PaintKind.Texture);
        // A quarter of 200 is 50, and the fill rises from the bottom edge, so its top is at 200 -
        // 50 = 150. The texture coordinates span the same quarter, which uncovers the image
        // instead of squashing it.
        Assert.Equal(new Rect(200, 150, 50, 50), tex.Rect);
        Assert.Equal(new Rect(0, 0, 1, 0.25f), tex.Uv);
    }
}
