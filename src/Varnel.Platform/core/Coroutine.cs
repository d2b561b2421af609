/*
 * Runs iterators as timed sequences spread over frames. Start takes the first step at once; after
 * that Tick, TickFixed and TickEndOfFrame call Walk, which picks the sequences whose wait is over
 * and hands them to Advance. Advance steps the iterator on top of the stack until SetWait records
 * a wait in the Coroutine's fields, which a later Walk reads back. Stopping just marks a sequence
 * done; Compact takes it off the list after the outermost walk, so indices hold while sequences
 * start and stop others.
 */
using System.Collections;

namespace Varnel.Platform.Core;

/// <summary>A running timed sequence. Yielding it from another sequence waits for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte
    {
        Frame,
        ScaledUntil,
        RealUntil,
        Until,
        While,
        Child,
        FixedStep,
        EndOfFrame,
    }

    /// <summary>
    /// Nested iterators, innermost on top: the top one is stepped, and when it ends the one below
    /// goes on. Empty means the sequence is finished.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Component? owner;
    internal WaitKind wait;
    internal double deadline;
    internal Func<bool>? predicate;
    internal Coroutine? child;
    /// <summary>
    /// Frame of the latest step. Tick skips a sequence already stepped in the current frame, so one
    /// resumed by physics in frame 10 that then yields null goes on in frame 11.
    /// </summary>
    internal int resumedFrame;

    /// <summary>Started without handing out its handle: once done, the scheduler takes it for a later sequence.</summary>
    internal bool recycled;

    public bool IsDone { get; internal set; }

    internal Component? Owner => owner;
}

/// <summary>Resumes sequences once per frame after the updates, and after physics or at frame end when asked.</summary>
public sealed class CoroutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Coroutine> running = new(256);
    private int walking;

    internal CoroutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int Count => running.Count;

    internal IReadOnlyList<Coroutine> Running => running;

    // Done sequences whose handle nobody has, ready to run another.
    private readonly Stack<Coroutine> spare = new();

    internal Coroutine Start(Component owner, IEnumerator routine, bool recycled = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = recycled && spare.Count > 0 ? spare.Pop() : new Coroutine();
        co.owner = owner;
        co.recycled = recycled;
        co.stack.Push(routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            DevLog.Error($"Sequence not started: '{owner.Name}' is inactive");
            // A handle given out here is already done, so a sequence that yields it goes on at
            // once.
            co.IsDone = true;
            if (recycled) Recycle(co);
            return co;
        }
        // Listed before its first step, so a StopAll made from inside that step finds it.
        running.Add(co);
        co.resumedFrame = runtime.Time.FrameCount;
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co == null || co.IsDone) return;
        // Marks rather than removes, since a walk may be going through the list.
        co.IsDone = true;
        co.stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (ReferenceEquals(running[i].owner, owner)) Stop(running[i]);
        }
    }

    internal void Clear()
    {
        foreach (var c in running) Stop(c);
        running.Clear();
    }

    /// <summary>The per-frame resume, after every update.</summary>
    internal void Tick() => Walk(Coroutine.WaitKind.Frame);

    internal void TickFixed() => Walk(Coroutine.WaitKind.FixedStep);

    internal void TickEndOfFrame() => Walk(Coroutine.WaitKind.EndOfFrame);

    private void Walk(Coroutine.WaitKind phase)
    {
        walking++;
        int frame = runtime.Time.FrameCount;
        // Fixed before the loop: sequences started by a step are appended past n and have had
        // their first step in Start.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            if (phase == Coroutine.WaitKind.Frame)
            {
                // Physics and end-of-frame waits belong to their own phases. Those phases don't
                // check resumedFrame, so several physics steps in one frame can resume the same
                // sequence.
                if (co.resumedFrame == frame || co.wait is Coroutine.WaitKind.FixedStep or Coroutine.WaitKind.EndOfFrame) continue;
                if (!Ready(co)) continue;
            }
            else if (co.wait != phase) continue;
            co.resumedFrame = frame;
            Advance(co);
        }
        walking--;
        if (walking == 0) Compact();
    }

    private bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case Coroutine.WaitKind.Frame: return true;
            case Coroutine.WaitKind.ScaledUntil: return runtime.Time.TimeAsDouble >= co.deadline;
            case Coroutine.WaitKind.RealUntil: return runtime.Time.RealtimeAsDouble >= co.deadline;
            case Coroutine.WaitKind.Until: return co.predicate!();
            case Coroutine.WaitKind.While: return !co.predicate!();
            // A child stepped later in the walk than its parent finishes after this test, so the
            // parent goes on a frame later.
            case Coroutine.WaitKind.Child: return co.child!.IsDone;
            default: return false;
        }
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            if (co.stack.Count == 0)
            {
                co.IsDone = true;
                return;
            }
            var top = co.stack.Peek();
            bool moved;
            var probe = runtime.AllocationProbe;
            long at = probe?.Enter() ?? 0;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (!runtime.RethrowExceptions)
            {
                DevLog.Exception(e, co.owner);
                Stop(co);
                return;
            }
            finally
            {
                probe?.Exit(at, co.owner?.GetType() ?? typeof(Coroutine), top.GetType());
            }
            // The step may have stopped its own sequence, which empties the stack; popping it
            // would then throw.
            if (co.IsDone) return;
            if (!moved)
            {
                co.stack.Pop();
                continue;
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <summary>Reads what the sequence yielded; false when it should go on at once (a nested sequence was pushed).</summary>
    private bool SetWait(Coroutine co, object? yielded)
    {
        co.predicate = null;
        co.child = null;
        switch (yielded)
        {
            case null:
                co.wait = Coroutine.WaitKind.Frame;
                return true;
            case WaitForSeconds w:
                co.wait = Coroutine.WaitKind.ScaledUntil;
                // Yielded at time 2.0 with 0.5 seconds, this gives 2.5, and the first Tick at or
                // past 2.5 resumes. Zero seconds still waits for a later frame, since resumedFrame
                // holds the current one.
                co.deadline = runtime.Time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                co.wait = Coroutine.WaitKind.RealUntil;
                co.deadline = runtime.Time.RealtimeAsDouble + w.Seconds;
                return true;
            case WaitUntil w:
                // A condition already met costs no frame: Advance steps the iterator again at
                // once.
                if (w.Predicate()) return false;
                co.wait = Coroutine.WaitKind.Until;
                co.predicate = w.Predicate;
                return true;
            case WaitWhile w:
                if (!w.Predicate()) return false;
                co.wait = Coroutine.WaitKind.While;
                co.predicate = w.Predicate;
                return true;
            case Coroutine c:
                if (c.IsDone) return false;
                co.wait = Coroutine.WaitKind.Child;
                co.child = c;
                return true;
            case IEnumerator nested:
                co.stack.Push(nested);
                return false;
            case WaitForFixedUpdate:
                co.wait = Coroutine.WaitKind.FixedStep;
                return true;
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.EndOfFrame;
                return true;
            default:
                co.wait = Coroutine.WaitKind.Frame;
                return true;
        }
    }

    /// <summary>
    /// Drops the references of the old run and clears IsDone so that Start can run the instance
    /// again; resumedFrame may stay, as Start sets it before the first step.
    /// </summary>
    private void Recycle(Coroutine co)
    {
        co.stack.Clear();
        co.owner = null;
        co.wait = Coroutine.WaitKind.Frame;
        co.deadline = 0;
        co.predicate = null;
        co.child = null;
        co.recycled = false;
        co.IsDone = false;
        spare.Push(co);
    }

    /// <summary>
    /// Keeps the order of the live ones: [A, B done, C] becomes [A, C] with w = 2, and RemoveRange
    /// drops the last slot.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var co = running[r];
            if (!co.IsDone) running[w++] = co;
            else if (co.recycled) Recycle(co);
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
