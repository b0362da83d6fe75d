/*
 * Drives a text entry through scripted clicks and keys and checks its text, caret, focus and
 * events. The constructor builds one entry limited to 8 characters in the middle of a 540×960
 * window and collects its change and submit events in lists. Keys reach the entry only while it
 * has focus, so tests that type click it first. Each fixture helper steps the engine itself, so
 * input has been handled by the time it returns.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.UI;

public class TextInputTests : IDisposable
{
    readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();
    readonly TextInput entry;
    readonly List<string> changes = new(), submits = new();
    /// <summary>
    /// The entry covers 70 to 470 across and 440 to 520 down, so the first point is its centre and
    /// the second lies well below it.
    /// </summary>
    static readonly Vector2 OnEntry = new(270, 480), Elsewhere = new(270, 900);

    public TextInputTests()
    {
        var canvas = ui.Canvas();
        entry = UiBuild.TextInput(canvas.SceneObject, "Name", UiRect.At(UiAnchor.Center, 0, 0, 400, 80), "Your name", characterLimit: 8);
        entry.OnValueChanged.AddListener(changes.Add);
        entry.OnSubmit.AddListener(submits.Add);
        ui.Step();
    }

    [Fact]
    public void Typing_reaches_the_entry_only_once_a_click_has_focused_it()
    {
        ui.Type("abc");
        Assert.Equal("", entry.Text);

        ui.Click(OnEntry);
        Assert.True(entry.IsFocused);
        Assert.Same(entry, Canvas.FocusedInput);
        // The earlier "abc" was typed without focus and is lost, not kept for later: the text
        // becomes "Ann" and not "abcAnn".
        ui.Type("Ann");
        Assert.Equal("Ann", entry.Text);
        Assert.Equal(3, entry.CaretPosition);
        // Three characters typed in one frame still raise one change event each, with the text as
        // it stood after each.
        Assert.Equal(["A", "An", "Ann"], changes);

        ui.Click(Elsewhere);
        Assert.False(entry.IsFocused);
        ui.Type("x");
        Assert.Equal("Ann", entry.Text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_erase_around_it()
    {
        ui.Click(OnEntry);
        ui.Type("held");
        ui.Tap(Key.Left);
        ui.Tap(Key.Left);
        ui.Type("X");            // he|ld → heX|ld
        Assert.Equal("heXld", entry.Text);
        ui.Tap(Key.Backspace);   // he|ld
        ui.Tap(Key.Delete);      // he|d
        Assert.Equal("hed", entry.Text);
        Assert.Equal(2, entry.CaretPosition);
        ui.Tap(Key.Home);
        ui.Tap(Key.Backspace);   // nothing before the caret
        ui.Type("s");
        ui.Tap(Key.End);
        ui.Tap(Key.Right);       // already at the end
        ui.Type("!");
        // Backspace at the start and Right at the end change nothing, so "s" lands in front of
        // "hed" and "!" after it.
        Assert.Equal("shed!", entry.Text);
        Assert.Equal(5, entry.CaretPosition);
    }

    [Fact]
    public void The_character_limit_caps_typing_and_setting()
    {
        ui.Click(OnEntry);
        ui.Type("abcdefghijk");
        Assert.Equal("abcdefgh", entry.Text);
        ui.Tap(Key.Home);
        ui.Type("Z");
        // A full entry refuses the new character; it does not push the last one out to make room.
        Assert.Equal("abcdefgh", entry.Text);

        entry.Text = "0123456789";
        Assert.Equal("01234567", entry.Text);
        // Text set from code is cut to the same limit, and the caret goes to the end of what was
        // kept, though Home had left it at 0.
        Assert.Equal(8, entry.CaretPosition);
    }

    [Fact]
    public void Control_characters_and_filtered_ones_are_not_inserted()
    {
        entry.CharacterFilter = c => char.IsAsciiLetterOrDigit((char)c);
        ui.Click(OnEntry);
        // The characters all arrive in one frame. The tab, the control character, the space and
        // the hyphen drop out, and the letters around them keep their order.
        ui.In.Type("a\tb\u0001c d-e");
        ui.Step();
        Assert.Equal("abcde", entry.Text);
    }

    [Fact]
    public void Enter_submits_the_text_and_lets_go_of_the_keyboard()
    {
        ui.Click(OnEntry);
        ui.Type("Bo");
        ui.Tap(Key.Enter);
        Assert.Equal(["Bo"], submits);
        Assert.False(entry.IsFocused);
        // The first Enter gave up the focus, so the second finds no entry to submit and the list
        // still has one item.
        ui.Tap(Key.Enter);
        Assert.Single(submits);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        ui.Click(OnEntry);
        ui.Type("abcdefgh");
        // Held down through SetKey, since Tap lets the key up again. The first character goes on
        // the frame of the press.
        ui.In.SetKey(Key.Backspace, true);
        ui.Step();
        Assert.Equal("abcdefg", entry.Text);
        ui.Step(20); // a third of a second: still inside the delay
        Assert.Equal("abcdefg", entry.Text);
        ui.Step(15); // 0.6 s held: 0.45 s of delay, then a few repeats at 20 a second
        ui.In.SetKey(Key.Backspace, false);
        ui.Step();
        // After 36 frames, 0.15 s of repeating at 20 a second erases about three of the seven
        // letters left. The range leaves room for where the frames fall.
        Assert.InRange(entry.Text.Length, 2, 5);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_text_and_the_placeholder_shows_while_empty()
    {
        var empty = ui.Draw();
        Assert.True(empty.DrewText("Your name"));

        ui.Click(OnEntry);
        ui.Type("abcd");
        ui.Tap(Key.Left);
        var drawn = ui.Draw();
        var text = drawn.TextCommand("abcd");
        // The caret is the thin fill inside the text clip; with the fixed-width measure it sits 3 characters in.
        int clip = drawn.Commands.FindIndex(c => c.Kind == PaintKind.PushClip);
        // Starts the search at the clip, so the fills drawn before it, outside the text area, are
        // not taken for the caret.
        var caret = drawn.Commands.Skip(clip).First(c => c.Kind == PaintKind.FillRect);
        Assert.Equal(text.Position.X + 3 * 0.5f * text.Size, caret.Rect.X, 0);
        Assert.False(drawn.DrewText("Your name"));
    }

    [Fact]
    public void A_click_inside_the_text_puts_the_caret_at_the_nearest_boundary()
    {
        entry.Text = "abcdef";
        ui.Step();
        var textStart = ui.Draw().TextCommand("abcdef");
        float charWidth = 0.5f * textStart.Size;
        // 2.4 characters in lies nearer to boundary 2 than to 3, so the caret goes in front of
        // "c".
        ui.Click(new Vector2(textStart.Position.X + 2.4f * charWidth, OnEntry.Y));
        Assert.Equal(2, entry.CaretPosition);
    }
}
