/*
 * Runs an FPSDisplay on a headless engine and reads back what it paints. Frames drives the loop
 * with chosen frame times, and Drawn paints into a recording painter and returns the texts in
 * order: frame time first, window size second. The host is a field initialiser, so it exists
 * before the constructor adds the display.
 */
using Rollway.Engine;

namespace Rollway.Tests.Core;

public class FrameOverlayTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();
    readonly RecordingPainter painter = new();
    /// <summary>
    /// Running total of real time, kept across calls to Frames so that the clock given to the
    /// engine only moves forward.
    /// </summary>
    double real;

    public FrameOverlayTests() => new SceneObject("FPS").AddComponent<FPSDisplay>();

    void Frames(int n, double seconds)
    {
        for (int i = 0; i < n; i++)
        {
            real += seconds;
            host.Engine.RunFrame(seconds, real);
        }
    }

    List<string> Drawn()
    {
        // Texts of an earlier draw would otherwise stay in front, and index 0 would return an old
        // value.
        painter.Clear();
        Gui.Draw(host.Engine, painter);
        return painter.Texts().ConvertAll(t => t.Text);
    }

    [Fact]
    public void A_steady_sixty_frames_a_second_reads_as_the_format_rounds_it()
    {
        Frames(400, 1.0 / 60.0);
        Assert.Equal("16.7 ms (60 fps)", Drawn()[0]);
    }

    [Fact]
    public void The_text_follows_every_change_of_the_rounded_value()
    {
        // Frame times that cross a rounding step without crossing a step of the truncated tenths.
        foreach (double ms in new[] { 16.62, 16.68, 16.64, 20.04, 20.06 })
        {
            // 16.62 rounds to 16.6 and 16.68 to 16.7, though both truncate to 16.6; a display that
            // redrew only on a change of the truncated tenths would keep the old text.
            Frames(300, ms / 1000.0);
            string expected = FPSDisplay.Format((float)(ms / 1000.0));
            // Compares only the part before the first space, such as 16.7, and leaves the frame
            // rate out.
            Assert.Equal(expected[..expected.IndexOf(' ')], Drawn()[0][..expected.IndexOf(' ')]);
        }
    }

    [Fact]
    public void A_stall_longer_than_the_loops_clamp_shows_at_its_real_length()
    {
        Frames(300, 0.25);
        Assert.Equal("250.0 ms (4 fps)", Drawn()[0]);
    }

    [Fact]
    public void It_shows_the_windows_size_over_a_light_backing()
    {
        host.HeadlessPlatform.ScreenWidth = 1280;
        host.HeadlessPlatform.ScreenHeight = 720;
        Frames(2, 1.0 / 60.0);
        var texts = Drawn();
        Assert.Equal("1280x720", texts[1]);
        var backing = painter.Commands.Find(c => c.Kind == PaintKind.FillRect);
        Assert.True(backing.Color.R > 0.9f && backing.Color.A > 0.6f, "a light box behind the dark text");
        foreach (var t in painter.Texts())
        {
            var size = painter.MeasureText(t.Text, t.Size);
            // The start of each text and its measured right edge must both lie within the box.
            Assert.True(backing.Rect.Contains(t.Position) && t.Position.X + size.X <= backing.Rect.XMax, $"\"{t.Text}\" lies on the backing");
        }
        // The two texts do not run into each other.
        Assert.True(texts.Count == 2 && painter.Texts()[1].Position.X >= painter.Texts()[0].Position.X + painter.MeasureText(texts[0], painter.Texts()[0].Size).X);
    }
}
