/*
 * Checks where and how text reaches the painter: label alignment, scaling, wrapping, cutting and
 * shrinking, rich text, immediate Gui labels, bold widths and numbers set without a string. The
 * usual path is to build a label on the shared canvas, step the engine, draw into a recording
 * painter and compare the recorded text, position and size. Expected numbers rest on the
 * recorder's fixed measure, half the font size per character and one font size high. The window is
 * 540×960 unless resized, so one canvas unit is one pixel. Gui.Painter is static, so code that
 * sets it must clear it again.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.UI;

public class TextDrawingTests : IDisposable
{
    readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();
    readonly Canvas canvas;

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine in ui already exists when
    /// the canvas is made. xUnit builds a new instance for each test case, so labels from one case
    /// are not on another's canvas.
    /// </summary>
    public TextDrawingTests() => canvas = ui.Canvas();

    /// <summary>
    /// Puts the label's top-left corner at (100, 100), which is where the 100f terms in the
    /// expected positions come from. Shrinking is off so that the size asked for is the size drawn;
    /// tests about fitting turn it on again.
    /// </summary>
    Label MakeLabel(string text, float size, float width, float height)
    {
        var l = UiBuild.Label(canvas.SceneObject, "L", UiRect.At(UiAnchor.TopLeft, 100, 100, width, height), text, size);
        l.ShrinkToFit = false;
        return l;
    }

    /// <summary>
    /// The box spans 100 to 400 across and 100 to 200 down, and the line is 80×40. Centred, it
    /// starts at 100 + 220 / 2 = 210 and 100 + 60 / 2 = 130; at right and bottom it starts at 320
    /// and 160, so that its far edges touch the box.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 100f, 100f)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 100f + (300 - 80) / 2f, 100f + (100 - 40) / 2f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 400f - 80f, 200f - 40f)]
    public void A_label_aligns_its_line_in_its_rectangle(HorizontalAlign h, VerticalAlign v, float x, float y)
    {
        var label = MakeLabel("abcd", 40, 300, 100); // 4 × 0.5 × 40 = 80 wide
        label.HorizontalAlign = h;
        label.VerticalAlign = v;
        ui.Step();
        Assert.Equal(new Vector2(x, y), ui.Draw().TextCommand("abcd").Position);
    }

    [Fact]
    public void Type_scales_with_the_window()
    {
        MakeLabel("abcd", 40, 300, 100);
        // Both sides double, so the canvas scale is 2 and the 40-unit type is drawn at 80 pixels.
        // The label already exists when the window changes, so the new scale has to reach it on
        // the next step.
        ui.Resize(1080, 1920);
        ui.Step();
        Assert.Equal(80f, ui.Draw().TextCommand("abcd").Size);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_keeps_each_line_inside()
    {
        var label = MakeLabel("one two three four", 20, 100, 200); // 10 units a character: 10 characters a line
        label.Wrap = true;
        label.HorizontalAlign = HorizontalAlign.Left;
        label.VerticalAlign = VerticalAlign.Top;
        ui.Step();
        var lines = ui.Draw().Texts();
        // "one two three" would take 13 characters, so the break falls after "two". "three four"
        // is exactly 10 characters, 100 units, which shows that a line as wide as the box still
        // fits. The space at the break belongs to neither line.
        Assert.Equal(["one two", "three four"], lines.ConvertAll(t => t.Text));
        Assert.Equal(100f + 20 * label.LineSpacing, lines[1].Position.Y, 3);
    }

    [Fact]
    public void A_word_longer_than_the_box_gets_a_line_of_its_own_cut_to_the_box()
    {
        var label = MakeLabel("a extraordinarily b", 20, 100, 200);
        label.Wrap = true;
        ui.Step();
        // The long word has 15 characters and the box holds 10, so nine letters and the ellipsis
        // remain. The words on either side are not joined to it, even though "a" leaves room on
        // its line.
        Assert.Equal(["a", "extraordi…", "b"], ui.Draw().Texts().ConvertAll(t => t.Text));
    }

    [Fact]
    public void Wrapped_lines_beyond_the_box_go_and_the_last_one_kept_ends_in_an_ellipsis()
    {
        var label = MakeLabel("one two three four five six", 20, 100, 50); // two lines of 20 with 1.2 spacing fit in 50
        label.Wrap = true;
        ui.Step();
        // The second line ends at 20 + 24 = 44 and a third would end at 68, past 50. "three four"
        // fits the width by itself, but text was dropped after it, so its last letter gives way to
        // the ellipsis and the line stays at 10 characters.
        Assert.Equal(["one two", "three fou…"], ui.Draw().Texts().ConvertAll(t => t.Text));
    }

    [Fact]
    public void Shrink_to_fit_brings_a_long_line_inside_but_not_below_the_minimum()
    {
        var label = MakeLabel("twenty characters..", 40, 200, 100); // 19 × 20 = 380 wide at full size
        label.ShrinkToFit = true;
        ui.Step();
        var t = ui.Draw().TextCommand("twenty characters..");
        // 19 characters at half the size each fit in 200 up to a size of about 21.05. The extra
        // half unit allows for rounding, and the lower bound of 18 in the next check catches a fit
        // that shrinks too far.
        Assert.True(t.Size * 0.5f * 19 <= 200.5f, $"size {t.Size}");
        Assert.True(t.Size > 18f, $"size {t.Size} shrank more than needed");

        // At its smallest the line still does not fit: it is cut, and ends in an ellipsis.
        label.MinFontSize = 30;
        // Only the minimum size has changed since the last frame, so the step must fit the same
        // text anew.
        ui.Step();
        var cut = ui.Draw().Texts().Single();
        Assert.Equal(30f, cut.Size, 3);
        // At size 30 a character is 15 wide, so 200 holds 13 of them: twelve from the text and the
        // ellipsis, 195 in all.
        Assert.Equal("twenty chara…", cut.Text);
        Assert.True(cut.Text.Length * 0.5f * 30f <= 200.5f);
    }

    [Fact]
    public void Rich_tags_colour_and_size_their_words_and_unknown_tags_stay_as_text()
    {
        // The size tag is nested in the colour tag, so "m" must carry both, while "12" has the
        // colour at the label's own size of 20. Words are looked up one by one because each is
        // recorded as its own text command.
        var rich = UiBuild.RichLabel(canvas.SceneObject, "R", UiRect.At(UiAnchor.TopLeft, 0, 0, 540, 200),
            "Best <color=#ff0>12 <size=40>m</size></color> <b>now</b> <wave>x</wave>", 20);
        rich.Color = Color.White;
        ui.Step();
        var texts = ui.Draw().Texts();

        var best = texts.Find(t => t.Text == "Best");
        var twelve = texts.Find(t => t.Text == "12");
        var metres = texts.Find(t => t.Text == "m");
        var now = texts.Find(t => t.Text == "now");
        Assert.Equal(Color.White, best.Color);
        Assert.Equal(Color.FromHex("#ffff00"), twelve.Color);
        Assert.Equal(Color.FromHex("#ffff00"), metres.Color);
        Assert.Equal(20f, twelve.Size);
        Assert.Equal(40f, metres.Size);
        Assert.True(now.Bold && !best.Bold);
        // The unknown tag is kept with its brackets, both when drawn and in PlainText, whereas the
        // known tags vanish from PlainText.
        Assert.Contains(texts, t => t.Text == "<wave>x</wave>");
        Assert.Equal("Best 12 m now <wave>x</wave>", rich.PlainText);
        // Words follow one another along the line, sharing a baseline.
        Assert.True(best.Position.X < twelve.Position.X && twelve.Position.X < metres.Position.X);
        // The baseline is taken at 0.8 of the size below a word's top: 16 down for "Best" at 20
        // and 32 down for "m" at 40. The smaller word therefore starts 16 lower. Zero decimals
        // lets rounding to whole pixels pass.
        Assert.Equal(best.Position.Y + best.Size * 0.8f, metres.Position.Y + metres.Size * 0.8f, 0);
    }

    [Fact]
    public void Rich_text_wraps_and_breaks_lines()
    {
        // At 10 units a character, "aaaa bbbb" takes 90 of the 100 units and "cccc" no longer
        // fits, so it wraps; the newline then forces "d" down. Four words give four commands on
        // three lines.
        var rich = UiBuild.RichLabel(canvas.SceneObject, "R", UiRect.At(UiAnchor.TopLeft, 0, 0, 100, 300), "aaaa bbbb cccc\nd", 20);
        rich.HorizontalAlign = HorizontalAlign.Left;
        ui.Step();
        var ys = ui.Draw().Texts().ConvertAll(t => t.Position.Y);
        Assert.Equal(4, ys.Count);
        Assert.True(ys[0] == ys[1] && ys[2] > ys[1] && ys[3] > ys[2], string.Join(", ", ys));
    }

    [Fact]
    public void Gui_labels_align_in_pixels_and_draw_nothing_without_a_painter()
    {
        var style = new GuiStyle { FontSize = 20, Alignment = UiAnchor.BottomRight };
        Gui.Painter = null;
        // With no painter set, the call has to return without throwing. The recorder is made only
        // afterwards, so the two positions checked at the end come from the later calls alone.
        Gui.Label(new Rect(0, 0, 200, 100), "60 fps", style);

        var p = new RecordingPainter();
        Gui.Painter = p;
        // The painter is static and would outlive this test, so the finally clears it even when a
        // label call throws.
        try
        {
            Gui.Label(new Rect(0, 0, 200, 100), "60 fps", style); // 6 × 10 wide, 20 high
            style.Alignment = UiAnchor.Center;
            Gui.Label(new Rect(0, 0, 200, 100), "60 fps", style);
        }
        finally { Gui.Painter = null; }
        // The text is 60×20 in a 200×100 rectangle: 200 − 60 and 100 − 20 at bottom right, half of
        // each when centred. The style object is the same for both calls, so its alignment is read
        // at the time of each call.
        Assert.Equal([new Vector2(140, 80), new Vector2(70, 40)], p.Texts().ConvertAll(t => t.Position));
    }

    [Fact]
    public void Gui_draw_runs_the_hooks_with_the_painter_and_clears_it()
    {
        var p = new RecordingPainter();
        new SceneObject("Overlay").AddComponent<OverlayProbe>();
        ui.Step();
        // The painter is handed to Gui.Draw and not set beforehand, so the probe's text can be
        // recorded only if Gui.Painter is set while OnGUI runs. The null check after it shows that
        // the setting ends with the call.
        Gui.Draw(ui.Host.Engine, p);
        Assert.True(p.DrewText("overlay"));
        Assert.Null(Gui.Painter);
    }

    sealed class OverlayProbe : Behaviour
    {
        static readonly GuiStyle Style = new();
        protected internal override void OnGUI() => Gui.Label(new Rect(0, 0, 100, 20), "overlay", Style);
    }

    /// <summary>A face whose bold letters are wider than its regular ones, as real bold faces are.</summary>
    sealed class WideBold : RecordingPainter
    {
        /// <summary>
        /// Bold takes 0.6 of the size per character against the recorder's 0.5, so a layout that
        /// measured with the wrong face gives a different position. A null text counts as no
        /// characters and has zero width.
        /// </summary>
        public override Vector2 MeasureText(string text, float size, bool bold) =>
            bold ? new Vector2((text?.Length ?? 0) * 0.6f * size, size) : MeasureText(text, size);
    }

    [Fact]
    public void Bold_text_is_centred_and_fitted_by_its_bold_width()
    {
        var label = MakeLabel("abcd", 40, 300, 100); // bold: 4 × 0.6 × 40 = 96 wide
        label.Bold = true;
        var wide = new WideBold();
        ui.Step();
        // Drawn straight to the wide painter, because ui.Draw uses the fixture's own. Centring by
        // the bold width puts the line at 100 + 204 / 2 = 202; the regular width of 80 would have
        // put it at 210.
        Canvas.DrawAll(wide);
        Assert.Equal(100f + (300 - 96) / 2f, wide.TextCommand("abcd").Position.X);

        // Fits at the regular width (8 × 20 = 160 ≤ 180), not at the bold one (8 × 24 = 192): it must shrink.
        var tight = MakeLabel("abcdefgh", 40, 180, 100);
        tight.Bold = true;
        tight.ShrinkToFit = true;
        ui.Step();
        // Drops the first frame's commands, so the lookup below sees only the frame in which the
        // second label exists.
        wide.Clear();
        Canvas.DrawAll(wide);
        var t = wide.TextCommand("abcdefgh");
        // Measured in bold at the drawn size: 8 × 0.6 × size stays within 180 up to a size of
        // 37.5.
        Assert.True(wide.MeasureText(t.Text, t.Size, true).X <= 180.5f, $"size {t.Size}");
    }

    [Fact]
    public void The_window_painter_and_the_stand_in_measure_a_thickened_bold_line_with_its_second_pass()
    {
        // Typed as the interface so that both MeasureText overloads are called through IUiPainter.
        // At size 48 a bold line is 2 units wider than a regular one, and passing false gives the
        // same width as leaving the argument out.
        IUiPainter p = NullPainter.Instance;
        Assert.Equal(p.MeasureText("abc", 48).X + 2f, p.MeasureText("abc", 48, true).X);
        Assert.Equal(p.MeasureText("abc", 48).X, p.MeasureText("abc", 48, false).X);
    }

    /// <summary>A label's box and settings: each case is drawn once from a string and once from SetNumber.</summary>
    public sealed record NumberCase(string What, float Width, float Height, bool Shrink, bool Wrap, bool Bold, bool Shadow,
        HorizontalAlign H, VerticalAlign V, bool FromChars)
    {
        /// <summary>
        /// The test runner shows a theory's argument through ToString, so a failing case is listed
        /// by its short description.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// Widths are chosen around "1234567M", 8 characters or 160 units at size 40 in the regular
    /// face. A box of 120 needs size 30, above the floor of 24, so the line stays whole. A box of
    /// 40 would need size 10, so it stops at 24, where 96 units still do not fit, and is cut. The
    /// last value of each case says whether that line should reach the painter as characters.
    /// </summary>
    public static TheoryData<NumberCase> NumberCases => new()
    {
        new("fits", 400, 100, false, false, false, false, HorizontalAlign.Center, VerticalAlign.Middle, true),
        new("fits, right and bottom, bold with a shadow", 400, 100, false, false, true, true, HorizontalAlign.Right, VerticalAlign.Bottom, true),
        new("shrunk to the box's width", 120, 100, true, false, false, false, HorizontalAlign.Left, VerticalAlign.Top, true),
        new("shrunk to the box's height", 400, 30, true, false, true, false, HorizontalAlign.Center, VerticalAlign.Middle, true),
        new("shrunk to the floor, then cut", 40, 100, true, false, false, false, HorizontalAlign.Center, VerticalAlign.Middle, false),
        new("too wide, not shrunk: cut", 70, 100, false, false, false, true, HorizontalAlign.Left, VerticalAlign.Middle, false),
        new("wrapped", 90, 200, false, true, false, false, HorizontalAlign.Center, VerticalAlign.Top, false),
        new("bold, shrunk", 120, 100, true, false, true, false, HorizontalAlign.Right, VerticalAlign.Top, true),
    };

    /// <summary>Records as its base does, and counts the lines it was given as characters rather than as strings.</summary>
    sealed class CharsCounting : RecordingPainter, IUiPainter
    {
        public int FromChars;

        /// <summary>
        /// Naming IUiPainter again on the class makes calls through the interface land here instead
        /// of in the base. The characters are copied into a string and passed to the string
        /// overload, so the line is still recorded like any other.
        /// </summary>
        void IUiPainter.DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold)
        {
            FromChars++;
            DrawText(new string(text), position, size, color, bold);
        }
    }

    /// <summary>
    /// Each value is drawn as a string first and then as a number on the same label, and the two
    /// recordings must be equal. The string frame supplies the expected result, so no positions are
    /// worked out here.
    /// </summary>
    [Theory]
    [MemberData(nameof(NumberCases))]
    public void A_number_set_on_a_label_draws_as_the_same_text_set_as_a_string(NumberCase c)
    {
        var (what, shadow, fromChars) = (c.What, c.Shadow, c.FromChars);
        var label = MakeLabel("", 40, c.Width, c.Height);
        (label.ShrinkToFit, label.Wrap, label.Bold, label.HorizontalAlign, label.VerticalAlign) = (c.Shrink, c.Wrap, c.Bold, c.H, c.V);
        // Lies below the starting size of 40, so it matters only in the cases that shrink; it is
        // what stops the 40-wide box.
        label.MinFontSize = 24;
        if (shadow) label.ShadowColor = Color.Black;
        // Covers zero, one digit, a sign and growing lengths, so the label must also refit as the
        // text changes width from one value to the next.
        foreach (long n in new long[] { 0, 7, 1234, -56, 1234567 })
        {
            label.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "M";
            ui.Step();
            var fromString = ui.Draw().Texts();
            // Read before SetNumber, since the same label is fitted again for the number and would
            // overwrite it.
            float fitted = label.FittedFontSize;

            label.SetNumber(n, "M");
            ui.Step();
            var fromNumber = ui.Draw().Texts();
            Assert.True(fromString.Count > 0, what);
            Assert.Equal(fromString, fromNumber);
            Assert.Equal(fitted, label.FittedFontSize);
            Assert.Equal(n + "M", label.Text);
            // Whatever fits on one line is drawn from the label's own characters; what wraps or is cut, from its text.
            if (n != 1234567) continue;
            var counting = new CharsCounting();
            // One more than the value just shown: a new number with the same eight characters, so
            // it fits just as before.
            label.SetNumber(n + 1, "M");
            ui.Step();
            Canvas.DrawAll(counting);
            // The comparison with zero binds tighter than ==, so this reads as fromChars == (count
            // > 0).
            Assert.True(fromChars == counting.FromChars > 0, $"{what}: {counting.FromChars} lines drawn from characters");
            // When characters are expected, the line is recorded once, or twice with a shadow,
            // which is a text command of its own.
            Assert.Equal(counting.Texts().Count, fromChars ? (shadow ? 2 : 1) : counting.Texts().Count);
        }
    }

    [Fact]
    public void A_label_shows_the_last_of_its_number_and_its_text_set()
    {
        var label = MakeLabel("", 40, 300, 100);
        label.SetNumber(12, "M");
        label.SetNumber(345, "M");
        Assert.Equal("345M", label.Text);
        // Two reads give the same string object, so the text of a number is not built afresh on
        // each read.
        Assert.Same(label.Text, label.Text);
        label.Text = "GO";
        ui.Step();
        Assert.Equal(["GO"], ui.Draw().Texts().ConvertAll(t => t.Text));
        // The same number again after a text: it is shown again, not taken for what was already there.
        label.SetNumber(345, "M");
        ui.Step();
        Assert.Equal(["345M"], ui.Draw().Texts().ConvertAll(t => t.Text));
        // The same number in a box made narrower: fitted again, not taken from the last frame's fit.
        label.ShrinkToFit = true;
        ui.Step();
        float wide = ui.Draw().TextCommand("345M").Size;
        // "345M" is 80 wide at size 40, which fits in 300 but not in 50. Only the box changes
        // here; the number and the settings stay as they were.
        Assert.IsType<UiRect>(label.SceneObject.GetComponent<UiRect>()).SizeDelta = new Vector2(50, 100);
        ui.Step();
        float narrow = ui.Draw().TextCommand("345M").Size;
        Assert.True(narrow < wide, $"{narrow} in the narrow box, {wide} in the wide one");
        // FittedFontSize is in canvas units and the painter receives pixels, so the two meet
        // through PixelScale.
        Assert.Equal(narrow, label.FittedFontSize * label.PixelScale, 3);
        // The lowest long has no positive counterpart, so formatting that simply negated the value
        // would overflow. The sign and all 19 digits must come out.
        label.SetNumber(long.MinValue, " metres to go");
        Assert.Equal(long.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " metres to go", label.Text);
        // Null is stored as an empty string, so readers of Text get a string back.
        label.Text = null!;
        Assert.Equal("", label.Text);
    }
}
