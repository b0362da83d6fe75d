/*
 * Drives iterator routines and delayed calls on behalf of behaviours. Start runs a routine at once
 * up to its first unfinished wait; Advance stores that wait in the Sequence's fields, and a later
 * Tick asks Ready whether it is over before advancing again. Ending a sequence only sets IsDone,
 * and Tick drops the finished entries from the list. Delayed calls are held apart and run after
 * the sequences within the same Tick.
 */
using System.Collections;

namespace Rollway.Engine;

/// <summary>Waits that a timed sequence can yield; yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Waits seconds of scaled game time (frozen while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits seconds of real time, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    /// <summary>Waits until the condition holds, tested once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds) { public float Seconds { get; } = seconds; }
public sealed class WaitRealSeconds(float seconds) { public float Seconds { get; } = seconds; }
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }

/// <summary>A running timed sequence (an iterator) owned by a behaviour.</summary>
public sealed class Sequence
{
    /// <summary>
    /// Nested iterators, the innermost on top; the sequence is done when the last one is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal readonly Behaviour owner;
    /// <summary>
    /// Negative infinity means no time wait, since any clock value passes the test in Ready.
    /// </summary>
    internal double resumeGame = double.NegativeInfinity, resumeReal = double.NegativeInfinity;
    internal int resumeFrame;
    internal Func<bool>? until;
    internal Sequence? waitingOn;

    internal Sequence(Behaviour owner) => this.owner = owner;

    public bool IsDone { get; internal set; }
    public Behaviour Owner => owner;

    /// <summary>
    /// Only raises the flag, so a routine may stop itself while it runs: Advance checks the flag as
    /// soon as MoveNext returns.
    /// </summary>
    public void Stop() => IsDone = true;
}

/// <summary>Runs timed sequences and delayed calls once per frame, after the frame hooks.</summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// Slack in seconds for rounding in the clock sums: a call due at 2.00000005 runs when the
    /// clock reads 2.0 instead of a frame later.
    /// </summary>
    const double Epsilon = 1e-7;
    readonly List<Sequence> running = new();
    readonly List<Sequence> buffer = new();
    readonly List<DelayedCall> calls = new();
    readonly List<DelayedCall> dueBuffer = new();

    struct DelayedCall
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public long Order;
    }

    long order;

    public int RunningCount
    {
        get { int n = 0; foreach (var s in running) if (!s.IsDone) n++; return n; }
    }

    public int PendingCallCount => calls.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner);
        s.stack.Push(routine);
        // A destroyed owner gets a sequence that is already done, and none of the routine's code
        // runs.
        if (owner.IsDestroyed) { s.IsDone = true; return s; }
        running.Add(s);
        Advance(s);
        return s;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) running[i].IsDone = true;
    }

    internal void CallLater(Behaviour owner, Action action, float delay)
    {
        calls.Add(new DelayedCall { Owner = owner, Action = action, Due = GameTime.GameSeconds + delay, Order = order++ });
    }

    /// <summary>
    /// Drops the owner's pending calls by sliding the kept ones down in order, then cutting off the
    /// tail.
    /// </summary>
    internal void ForgetOwner(Behaviour owner)
    {
        StopAll(owner);
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Owner != owner) calls[kept++] = calls[i];
        calls.RemoveRange(kept, calls.Count - kept);
    }

    /// <summary>Resumes every sequence whose wait is over, then runs the delayed calls that are due.</summary>
    internal void Tick()
    {
        buffer.Clear();
        // Works on a copy because advancing runs routine code that may call Start and grow the
        // list; a sequence started that way first comes up in the next Tick.
        for (int i = 0; i < running.Count; i++) buffer.Add(running[i]);
        bool anyDone = false;
        for (int i = 0; i < buffer.Count; i++)
        {
            var s = buffer[i];
            if (!s.IsDone && Ready(s)) Advance(s);
            anyDone |= s.IsDone;
        }
        buffer.Clear();
        if (anyDone) running.RemoveAll(static s => s.IsDone);

        if (calls.Count == 0) return;
        double now = GameTime.GameSeconds + Epsilon;
        dueBuffer.Clear();
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            // Due calls leave the list before any runs, so a call scheduled by one of them waits
            // for the next Tick even with zero delay.
            if (calls[i].Due <= now) dueBuffer.Add(calls[i]);
            else calls[kept++] = calls[i];
        }
        if (dueBuffer.Count == 0) return;
        calls.RemoveRange(kept, calls.Count - kept);
        // List.Sort is not stable, so the scheduling number keeps calls with equal due times in
        // the order they were made.
        dueBuffer.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < dueBuffer.Count; i++)
        {
            var c = dueBuffer[i];
            // An earlier call in this batch may have destroyed the owner.
            if (c.Owner.IsDestroyed) continue;
            try { c.Action(); }
            catch (Exception e) { Log.Error($"delayed call on {c.Owner.GetType().Name} failed: {e}"); }
        }
    }

    static bool Ready(Sequence s)
    {
        // A frame wait taken in frame 10 passes from frame 11 on; int.MinValue lets the other
        // tests decide within the same frame.
        if (GameTime.FrameCount <= s.resumeFrame) return false;
        if (s.waitingOn != null && !s.waitingOn.IsDone) return false;
        if (s.until != null && !s.until()) return false;
        if (GameTime.GameSeconds + Epsilon < s.resumeGame) return false;
        if (GameTime.RealSeconds + Epsilon < s.resumeReal) return false;
        return true;
    }

    static void Advance(Sequence s)
    {
        s.waitingOn = null; s.until = null;
        s.resumeGame = double.NegativeInfinity; s.resumeReal = double.NegativeInfinity;
        while (!s.IsDone)
        {
            var top = s.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A throwing routine ends its whole stack, outer iterators included, while other
                // sequences go on.
                Log.Error($"sequence of {s.owner.GetType().Name} failed: {e}");
                s.IsDone = true;
                return;
            }
            if (s.IsDone) return;
            if (!more)
            {
                // The outer iterator carries on in the same frame, without an added wait.
                s.stack.Pop();
                if (s.stack.Count == 0) { s.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    s.resumeFrame = GameTime.FrameCount;
                    return;
                case WaitSeconds w:
                    // Even a wait of zero seconds lasts until a later frame.
                    s.resumeFrame = GameTime.FrameCount;
                    s.resumeGame = GameTime.GameSeconds + w.Seconds;
                    return;
                case WaitRealSeconds r:
                    s.resumeFrame = GameTime.FrameCount;
                    s.resumeReal = GameTime.RealSeconds + r.Seconds;
                    return;
                case WaitUntil u:
                    s.resumeFrame = int.MinValue;
                    s.until = u.Condition;
                    if (u.Condition()) continue;
                    return;
                case Sequence other:
                    s.resumeFrame = int.MinValue;
                    s.waitingOn = other;
                    // A finished, failed or stopped sequence all count as done. If the other ends
                    // earlier in a Tick's order, this one resumes in that same Tick, otherwise in
                    // the next.
                    if (other.IsDone) continue;
                    return;
                case IEnumerator nested:
                    s.stack.Push(nested);
                    continue;
                default:
                    // An unrecognised value waits one frame, as null does.
                    s.resumeFrame = GameTime.FrameCount;
                    return;
            }
        }
    }
}
