using System.Numerics;
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Tests.Replay;

/// <summary>The recorder's frames: what each poll read, as bytes, an array shared by the frames that read the same.</summary>
public class RecordingInputTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_frame_that_reads_what_an_earlier_one_read_shares_its_array_and_every_frame_keeps_what_it_read()
    {
        var devices = host.ScriptedInput;
        var recorder = new RecordingInput(devices);
        // Steering by taps, as a person does: nothing, left, nothing, right, nothing, left ... and a mouse that wanders.
        var states = new List<(int step, byte[] frame)>();
        var copies = new List<byte[]>();
        for (int step = 0; step < 40; step++)
        {
            int phase = step % 4;
            devices.SetKey(Key.Left, phase == 1);
            devices.SetKey(Key.Right, phase == 3);
            devices.MousePosition = step < 20 ? Vector2.Zero : new Vector2(step, 3);
            recorder.Poll();
            states.Add((step, recorder.Frame));
            copies.Add(recorder.Frame.ToArray());
        }
        for (int i = 0; i < states.Count; i++)
        {
            // Each frame still holds what it read, whoever shares its array.
            Assert.Equal(copies[i], states[i].frame);
            for (int j = 0; j < i; j++)
            {
                bool equal = copies[i].AsSpan().SequenceEqual(copies[j]);
                bool shared = ReferenceEquals(states[i].frame, states[j].frame);
                Assert.True(!shared || equal, $"steps {j} and {i} share an array but read differently");
                // While the mouse stands still there are few states, each shared again whenever it comes back.
                if (i < 20 && equal) Assert.True(shared, $"steps {j} and {i} read the same and do not share");
            }
        }
        // The first twenty steps read five states in all (nothing at the start; a key going down, the same key let go,
        // for each of the two): five arrays.
        Assert.Equal(5, states.Take(20).Select(s => s.frame).Distinct().Count());
        // With the mouse moving every step, no two frames read the same, and none shares.
        Assert.Equal(20, states.Skip(20).Select(s => s.frame).Distinct().Count());
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(RecordingInput.Remembered + 1, false)]
    public void A_state_read_again_after_others_shares_its_first_array_until_the_remembered_states_start_afresh(int others, bool shared)
    {
        var devices = host.ScriptedInput;
        var recorder = new RecordingInput(devices);
        recorder.Poll();
        var first = recorder.Frame;
        var copy = first.ToArray();
        for (int i = 1; i <= others; i++)
        {
            devices.MousePosition = new Vector2(i, 0);
            recorder.Poll();
        }
        devices.MousePosition = Vector2.Zero;
        recorder.Poll();
        Assert.Equal(shared, ReferenceEquals(first, recorder.Frame));
        Assert.Equal(copy, recorder.Frame);
        Assert.Equal(copy, first);
    }
}
