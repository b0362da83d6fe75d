/*
 * Tests the overlay through which code can hold keys on top of the real input backend, and the
 * smoothing of the keyboard axis. Changes to held keys show up in Input after the next host step,
 * so each check follows one.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class KeyOverlayTests
{
    [Fact]
    public void Keys_held_by_code_read_as_the_keyboard_does_and_the_real_keys_still_count()
    {
        using var host = new HeadlessHost();
        var overlay = KeyOverlay.Installed();
        Assert.Same(overlay, KeyOverlay.Installed());
        Assert.Same(host.ScriptedInput, overlay.Inner);

        overlay.Hold(Key.Right, true);
        host.Step();
        Assert.True(Input.GetKey(Key.Right) && Input.GetKeyDown(Key.Right));
        // The raw axis jumps to 1 at once, while the smoothed one has merely begun to rise.
        Assert.True(Input.GetAxisRaw("Horizontal") == 1f && Input.GetAxis("Horizontal") > 0f);
        host.Step();
        Assert.True(Input.GetKey(Key.Right) && !Input.GetKeyDown(Key.Right));

        overlay.Hold(Key.Right, false);
        host.ScriptedInput.SetKey(Key.Left, true);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Right) && Input.GetKey(Key.Left));
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        // Puts the scripted input back as the backend, taking the overlay out.
        Input.Backend = host.ScriptedInput;
    }

    [Fact]
    public void The_key_axis_is_full_within_a_tenth_of_a_second_and_snaps_through_zero_on_a_reversal()
    {
        float a = 0f;
        int frames = 0;
        while (a < 1f) { a = Input.Smooth(a, 1f, 1f / 60f); frames++; }
        // Six frames of a sixtieth of a second make the tenth.
        Assert.InRange(frames, 1, 6);
        Assert.True(Input.Smooth(0.8f, -1f, 1f / 60f) < 0f);
    }
}
