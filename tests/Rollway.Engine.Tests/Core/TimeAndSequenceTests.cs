/*
 * Checks the engine's clock, its fixed steps, and the sequences and delayed calls that hang on
 * them, without a window. xUnit builds a new instance of the class for each test, so each one gets
 * its own host and disposes it afterwards. A test attaches a Counter to a scene object, lets the
 * host run frames, then compares the counts and marks the Counter gathered with GameTime. GameTime
 * is static, so its values must be read while that host is the one running. The expected numbers
 * rest on the host's 60 frames a second and on 50 fixed steps a second.
 */
using System.Collections;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class TimeAndSequenceTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Counter : Behaviour
    {
        public int Fixed, Frames;
        /// <summary>
        /// Holds game seconds, frame counts or plain order numbers, depending on which sequence
        /// filled it.
        /// </summary>
        public List<double> Marks = new();
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Frames++;

        public IEnumerator WaitThenMark(float seconds)
        {
            // The time is read only after the wait resumes, so the mark is the moment of waking
            // and not of starting.
            yield return Wait.Seconds(seconds);
            Marks.Add(GameTime.GameSeconds);
        }

        public IEnumerator EveryFrame()
        {
            // The loop has no end of its own: it stops only when its owner is destroyed or its
            // sequences are stopped.
            while (true) { Marks.Add(GameTime.FrameCount); yield return null; }
        }
    }

    Counter NewCounter() => new SceneObject("counter").AddComponent<Counter>();

    [Fact]
    public void A_wait_that_never_comes_throws_naming_what_it_awaited_and_the_try_form_answers_false()
    {
        // Half a second at 60 frames a second is 30 frames, which is the count the message must
        // name.
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, "the ball to land", 0.5));
        Assert.Contains("the ball to land", e.Message);
        Assert.Contains("30 frames", e.Message);
        Assert.Equal(30, host.Frames);
        Assert.False(host.TryRunUntil(() => false, 0.5));
        // host.Frames runs on across calls, so this wait must stop in the very frame its condition
        // first holds, at 75.
        Assert.True(host.TryRunUntil(() => host.Frames >= 75));
        Assert.Equal(75, host.Frames);
    }

    [Fact]
    public void Fixed_steps_run_at_50_Hz_whatever_the_frame_rate()
    {
        var c = NewCounter();
        host.RunSeconds(10);
        // 10 s at 50 Hz is 500 steps; one either way allows for rounding when 1/60 s frames are
        // summed into 0.02 s steps.
        Assert.InRange(c.Fixed, 499, 501);
        Assert.Equal(600, c.Frames);
        Assert.Equal(10.0, GameTime.GameSeconds, 6);
    }

    [Fact]
    public void Time_scale_zero_stops_steps_waits_and_scaled_time_but_not_real_time()
    {
        var c = NewCounter();
        c.StartSequence(c.WaitThenMark(1f));
        bool called = false;
        c.CallLater(() => called = true, 0.5f);
        // Ten frames are about 0.17 s, so the 0.5 s call and the 1 s wait are both still pending
        // when time stops.
        host.Step(10);
        GameTime.TimeScale = 0f;
        int fixedBefore = c.Fixed;
        double gameBefore = GameTime.GameSeconds, realBefore = GameTime.RealSeconds;
        host.RunSeconds(5);
        Assert.Equal(fixedBefore, c.Fixed);
        Assert.Equal(gameBefore, GameTime.GameSeconds);
        Assert.Equal(0f, GameTime.DeltaTime);
        Assert.Empty(c.Marks);
        Assert.False(called);
        Assert.Equal(realBefore + 5, GameTime.RealSeconds, 6);
        Assert.True(GameTime.UnscaledDeltaTime > 0f);
        GameTime.TimeScale = 1f;
        // Game time now reaches about 1.17 s, past both due times, so the pause delayed the two
        // without losing them.
        host.RunSeconds(1);
        Assert.True(called);
        Assert.Single(c.Marks);
    }

    [Fact]
    public void A_stalled_frame_is_clamped()
    {
        var c = NewCounter();
        // Five seconds would call for 250 fixed steps at 50 Hz; the clamp on the frame's time and
        // the cap on its steps keep one long frame from setting off such a burst.
        host.Engine.RunFrame(5f, 5);
        Assert.Equal(GameTime.MaximumDeltaTime, GameTime.UnscaledDeltaTime);
        Assert.True(c.Fixed <= GameTime.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void A_wait_of_three_seconds_resumes_exactly_three_seconds_later()
    {
        var c = NewCounter();
        // Starting at a time other than zero shows that the wait counts from its own start, not
        // from the start of the clock.
        host.Step(7);
        double start = GameTime.GameSeconds;
        c.StartSequence(c.WaitThenMark(3f));
        host.RunSeconds(4);
        Assert.Single(c.Marks);
        Assert.Equal(start + 3, c.Marks[0], 6);
    }

    [Fact]
    public void Sequences_end_with_their_owner_or_when_stopped()
    {
        var a = NewCounter();
        var b = NewCounter();
        a.StartSequence(a.EveryFrame());
        b.StartSequence(b.EveryFrame());
        bool later = false;
        a.CallLater(() => later = true, 1f);
        host.Step(3);
        SceneObject.Destroy(a.SceneObject);
        // Stopping works at once, while the destroyed owner's sequence still gets one more turn,
        // hence the different counts expected below.
        b.StopAllSequences();
        int aMarks = a.Marks.Count, bMarks = b.Marks.Count;
        host.RunSeconds(2);
        Assert.Equal(aMarks + 1, a.Marks.Count); // it still ran in the frame of the destroy call
        Assert.Equal(bMarks, b.Marks.Count);
        Assert.False(later);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait_and_nested_sequences_run_inline()
    {
        var c = NewCounter();
        IEnumerator Outer()
        {
            c.Marks.Add(1);
            // Yielding an enumerator starts it inside the same call, so 2 is marked before
            // StartSequence returns. When Inner ends in the next frame, Outer goes on in that same
            // frame and marks 3.
            yield return Inner();
            c.Marks.Add(3);
        }
        IEnumerator Inner()
        {
            c.Marks.Add(2);
            yield return null;
        }
        c.StartSequence(Outer());
        Assert.Equal(new double[] { 1, 2 }, c.Marks);
        host.Step();
        Assert.Equal(new double[] { 1, 2, 3 }, c.Marks);
    }

    [Fact]
    public void Delayed_calls_run_in_due_order()
    {
        var c = NewCounter();
        var order = new List<int>();
        // Added out of due order on purpose: 0.1 s must overtake 0.2 s, and the two calls due at
        // 0.2 s must keep the order they were added in.
        c.CallLater(() => order.Add(2), 0.2f);
        c.CallLater(() => order.Add(1), 0.1f);
        c.CallLater(() => order.Add(3), 0.2f);
        host.RunSeconds(1);
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }
}
