/*
 * Covers how key, mouse and gamepad changes become per-frame pressed, down and released answers,
 * and who gets to see them. Tests queue changes on the host's scripted input, run a frame with
 * Step, then read the static Input class or the effects on the UI. Changes made between two steps
 * belong to the next frame, so the place of each Step call is part of what is tested. One test
 * drives an EdgeLatch directly, without frames.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Devices;

/// <summary>Presses shorter than a frame, and keys the screens take.</summary>
public class InputEdgeTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Per frame: pressed, down, released, as the frame saw them.</summary>
    List<string> Frames(int n, Func<bool> pressed, Func<bool> down, Func<bool> released)
    {
        var seen = new List<string>();
        for (int i = 0; i < n; i++)
        {
            // The step comes before the queries, so each string shows what that frame saw: "PD-"
            // is pressed and down, "--R" is released.
            host.Step();
            seen.Add($"{(pressed() ? "P" : "-")}{(down() ? "D" : "-")}{(released() ? "R" : "-")}");
        }
        return seen;
    }

    [Fact]
    public void A_key_down_and_up_within_one_frame_counts_once_then_reads_released()
    {
        var k = host.ScriptedInput;
        k.SetKey(Key.P, true);
        // Both changes come before the first step, so the key is already up when the frame looks.
        // The press must be remembered, and the release held back to the frame after.
        k.SetKey(Key.P, false);
        var seen = Frames(3, () => Input.GetKeyDown(Key.P), () => Input.GetKey(Key.P), () => Input.GetKeyUp(Key.P));
        Assert.Equal(new[] { "PD-", "--R", "---" }, seen);
    }

    [Fact]
    public void Mouse_and_gamepad_presses_within_one_frame_count_too_and_a_held_button_counts_once()
    {
        var k = host.ScriptedInput;
        k.SetMouse(MouseButton.Left, true);
        k.SetMouse(MouseButton.Left, false);
        Assert.Equal(new[] { "PD-", "--R" }, Frames(2, () => Input.GetMouseButtonDown(MouseButton.Left), () => Input.GetMouseButton(MouseButton.Left), () => Input.GetMouseButtonUp(MouseButton.Left)));

        k.SetGamepad(GamepadButton.Start, true);
        k.SetGamepad(GamepadButton.Start, false);
        // Down, up and down again before one frame makes a single press, and the button then reads
        // as held because its last state is down.
        k.SetGamepad(GamepadButton.Start, true);
        // The release query is a constant here, so its column is cut off before comparing.
        Assert.Equal(new[] { "PD", "-D", "-D" }, Frames(3, () => Input.GetButtonDown(GamepadButton.Start), () => Input.GetButton(GamepadButton.Start), () => false).ConvertAll(s => s[..2]));
    }

    [Fact]
    public void A_latch_counts_a_press_from_an_event_and_from_the_state_once()
    {
        var latch = new EdgeLatch(1);
        // An event and a sampled state both report the same press. They are merged until Publish,
        // which makes the result readable, so the order is report, publish, read.
        latch.PressEvent(0);
        latch.Sample(0, true);
        latch.Publish();
        Assert.True(latch.IsPressed(0) && latch.IsDown(0));
        // Still down in the next sample is not a new edge: pressed clears while down stays.
        latch.Sample(0, true);
        latch.Publish();
        Assert.False(latch.IsPressed(0));
        Assert.True(latch.IsDown(0));
        latch.Sample(0, false);
        latch.Publish();
        Assert.True(latch.IsReleased(0));
        Assert.False(latch.AnyPressed);
    }

    [Fact]
    public void A_taken_press_reads_neither_pressed_nor_released_afterwards()
    {
        var k = host.ScriptedInput;
        k.SetKey(Key.Escape, true);
        host.Step();
        // Taking the key hides its press for the rest of the frame and also its later release, so
        // nothing reacts to half of a press.
        Input.Use(Key.Escape);
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.False(Input.BackPressed);
        host.Step();
        k.SetKey(Key.Escape, false);
        host.Step();
        Assert.False(Input.GetKeyUp(Key.Escape));
        // The next press is the game's again.
        k.Tap(Key.Escape);
        host.Step();
        Assert.True(Input.BackPressed);
        host.Step();
        // Tap is a down and an up at once, so its release shows one frame after the press.
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void The_top_most_panel_takes_the_keys_its_buttons_answer_them_and_the_back_key_closes_it()
    {
        var canvas = UiBuild.Canvas("Screens").SceneObject;
        int played = 0, fired = 0, closed = 0;
        var menu = UiBuild.Node(canvas, "Menu", UiRect.Fill());
        UiBuild.MainKeys(UiBuild.Button(menu, "Play", UiRect.At(UiAnchor.Center, 0, 0, 200, 80), "PLAY", () => played++));
        UiBuild.Button(menu, "Fire", UiRect.At(UiAnchor.TopLeft, 0, 0, 80, 80), "1", () => fired++).BindKeys(Key.Alpha1);
        // No back action is given, so this panel answers its buttons' keys but lets the back key
        // through to the game.
        UiBuild.TakesKeys(menu);
        // Added to the canvas after the menu, the card lies on top of it and is first in line for
        // keys.
        var card = UiBuild.Node(canvas, "Card", UiRect.Fill());
        // Hiding the card in its back action is what makes the menu the top panel for the second
        // half of the test.
        UiBuild.TakesKeys(card, () => { closed++; card.SetActive(false); });
        host.Step();

        // The card is on top: the menu's keys do not reach its buttons, and the back key closes the card and is taken.
        host.ScriptedInput.Tap(Key.Enter);
        host.ScriptedInput.Tap(Key.Escape);
        host.Step();
        // Enter is blocked although the card has no button for it: a covering panel stops keys
        // whether or not it uses them.
        Assert.Equal((0, 0, 1), (played, fired, closed));
        Assert.False(Input.BackPressed);

        // Now the menu is on top: its keys click its buttons, the gamepad's South button too; its back key passes on.
        host.ScriptedInput.Tap(Key.Alpha1);
        host.ScriptedInput.Tap(Key.Escape);
        host.Step();
        Assert.Equal((0, 1), (played, fired));
        Assert.True(Input.BackPressed);
        host.ScriptedInput.TapGamepad(GamepadButton.South);
        host.Step();
        Assert.Equal(1, played);
    }

    [Fact]
    public void Keys_do_not_click_while_a_text_entry_has_the_keyboard()
    {
        var canvas = UiBuild.Canvas("Screens").SceneObject;
        int ok = 0;
        var card = UiBuild.Node(canvas, "Card", UiRect.Fill());
        var entry = UiBuild.TextInput(card, "Name", UiRect.At(UiAnchor.TopCenter, 0, 100, 300, 60));
        UiBuild.MainKeys(UiBuild.Button(card, "Ok", UiRect.At(UiAnchor.Center, 0, 0, 200, 80), "OK", () => ok++));
        UiBuild.TakesKeys(card);
        host.Step();
        entry.Focus();
        host.ScriptedInput.Type("a b");
        // The text comes from the typed characters and the tap is a separate key press: it must
        // neither add a second space nor click the button.
        host.ScriptedInput.Tap(Key.Space);
        host.Step();
        Assert.Equal("a b", entry.Text);
        Assert.Equal(0, ok);
    }
}
