/*
 * Checks the rectangles that anchors, canvas scaling, stacks and poses produce, in window pixels.
 * Each test makes its own fixture for the window size it needs, builds widgets in reference units
 * and steps once so that ScreenRect is laid out. Y grows downwards, so a negative Y offset moves a
 * widget up from a bottom anchor.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.UI;

public class UiLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// The reference canvas is 540×960 and the smaller ratio wins, so that it fits whole. For
    /// 1280×720 the ratios are 2.37 and 0.75, and the scale is 0.75.
    /// </summary>
    static float ScaleFor(int w, int h) => Math.Min(w / 540f, h / 960f);

    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Theory, MemberData(nameof(Windows))]
    public void Anchored_rects_scale_by_the_smaller_ratio_and_keep_their_anchors(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas();
        var centre = UiBuild.Panel(canvas.SceneObject, "Centre", UiRect.At(UiAnchor.Center, 0, 0, 300, 100));
        var corner = UiBuild.Panel(canvas.SceneObject, "Corner", UiRect.At(UiAnchor.TopRight, -20, 20, 100, 50));
        var band = UiBuild.Panel(canvas.SceneObject, "Band", UiRect.BottomBand(10, 80, 16));
        var full = UiBuild.Panel(canvas.SceneObject, "Full", UiRect.Fill(30));
        ui.Step();

        float s = ScaleFor(w, h);
        Assert.Equal(s, canvas.ScaleFactor, 4);
        // Offsets and sizes are scaled, while the anchor stays on the real window. The corner
        // panel ends 20 units from the right edge and is 100 wide, so it starts at w − 120 × s.
        // The band's bottom is 10 units up and it is 80 high, so its top is at h − 90 × s, and its
        // width is the window's less 16 units on each side.
        AssertRect(new Rect(w / 2f - 150 * s, h / 2f - 50 * s, 300 * s, 100 * s), centre.ScreenRect);
        AssertRect(new Rect(w - 120 * s, 20 * s, 100 * s, 50 * s), corner.ScreenRect);
        AssertRect(new Rect(16 * s, h - 90 * s, w - 32 * s, 80 * s), band.ScreenRect);
        AssertRect(new Rect(30 * s, 30 * s, w - 60 * s, h - 60 * s), full.ScreenRect);
    }

    [Theory]
    [InlineData(0f, 1280f / 540f)]
    [InlineData(1f, 720f / 960f)]
    public void Match_width_or_height_follows_the_chosen_side(float match, float expected)
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = ui.Canvas();
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = match;
        ui.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Theory, MemberData(nameof(Windows))]
    public void A_portrait_column_stays_whole_and_centred_from_9_16_to_16_9(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas();
        // The phone-shaped column the game's screens are built in, with a button in its bottom-left corner.
        var column = UiBuild.Node(canvas.SceneObject, "Column", UiRect.At(UiAnchor.Center, 0, 0, 540, 960));
        var button = UiBuild.Button(column, "Back", UiRect.At(UiAnchor.BottomLeft, 20, -20, 120, 80), "Back");
        ui.Step();

        var col = column.Required<UiRect>().ScreenRect;
        // The column is as large as the reference canvas, so it fits exactly on the tighter side;
        // the 0.01 absorbs float rounding there.
        Assert.True(col.X >= -0.01f && col.XMax <= w + 0.01f && col.Y >= -0.01f && col.YMax <= h + 0.01f, $"{col} leaves {w}x{h}");
        Assert.Equal(w / 2f, col.Center.X, 2);
        Assert.Equal(540f / 960f, col.Width / col.Height, 3);
        var b = button.ScreenRect;
        Assert.True(b.X > col.X && b.YMax < col.YMax && b.XMax < col.Center.X, $"{b} is not in the bottom-left of {col}");
    }

    [Fact]
    public void A_stack_lines_active_children_up_with_spacing()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var list = UiBuild.Node(canvas.SceneObject, "List", UiRect.At(UiAnchor.TopLeft, 0, 100, 400, 600));
        // The stack sets its children's vertical places in order, starting at the list's top plus
        // the padding.
        list.AddComponent(new UiStack { Spacing = 10, Padding = 20 });
        var a = UiBuild.Panel(list, "A", UiRect.TopBand(0, 50));
        var hidden = UiBuild.Panel(list, "Hidden", UiRect.TopBand(0, 70));
        var b = UiBuild.Panel(list, "B", UiRect.At(UiAnchor.Center, 0, 0, 200, 60));
        hidden.SceneObject.SetActive(false);
        ui.Step();

        // A starts at 100 + 20 = 120 and is 400 − 2 × 20 = 360 wide. B follows at 120 + 50 + 10 =
        // 180: the hidden panel takes neither its height nor a second gap. B keeps its own width
        // of 200 and is centred at x = 100, but its vertical anchor gives way to the stack.
        AssertRect(new Rect(20, 120, 360, 50), a.ScreenRect);
        AssertRect(new Rect(100, 180, 200, 60), b.ScreenRect);
        Assert.False(hidden.IsShown);
    }

    [Fact]
    public void A_pose_scales_the_widget_and_its_children_about_the_pivot()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var parent = UiBuild.Panel(canvas.SceneObject, "Parent", UiRect.At(UiAnchor.TopLeft, 100, 100, 200, 100));
        var child = UiBuild.Panel(parent.SceneObject, "Child", UiRect.At(UiAnchor.TopLeft, 0, 0, 50, 50));
        var rect = parent.Required<UiRect>();
        // Moving the pivot alone would shift the panel, so the position is changed with it and the
        // rectangle at rest stays as it was.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(200, 150); // pivot at (200, 150): same rectangle as before at rest
        ui.Step();
        AssertRect(new Rect(100, 100, 200, 100), parent.ScreenRect);

        rect.Scale = new Vector2(2f);
        rect.Alpha = 0.5f;
        ui.Step();
        // Doubled about (200, 150), the left edge goes from 100 to 0 and the top from 100 to 50.
        AssertRect(new Rect(0, 50, 400, 200), parent.ScreenRect);
        // The child keeps to its parent's top-left corner and doubles with it; its scale and alpha
        // come from the parent, as none were set on it.
        AssertRect(new Rect(0, 50, 100, 100), child.ScreenRect);
        Assert.Equal(2f, child.PixelScale, 4);
        Assert.Equal(0.5f, child.Alpha, 4);
    }
}
