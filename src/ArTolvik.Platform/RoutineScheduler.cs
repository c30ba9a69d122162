/*
 * Keeps a list of routines and drives each one's stack of enumerators until it yields something to
 * wait for. Start runs a routine at once up to its first wait; after that RunFramePass resumes
 * those whose wait is over, and RunEndOfFramePass resumes those that asked for the end of the
 * frame. Both go through Advance, which records the next wait with Wait. Stopping only marks a
 * routine, and Compact drops marked ones after a pass.
 */
using System.Collections;

namespace ArTolvik.Platform;

/// <summary>Runs routines: resumes each when what it waits for has happened.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Markers stored in Routine.Waiting and compared by reference; being private, they cannot be
    /// mistaken for a value that a routine yields.
    /// </summary>
    private static readonly object NextFrame = new();
    private static readonly object EndOfFrame = new();

    private readonly Engine engine;
    private readonly List<Routine> routines = new();
    /// <summary>
    /// The first frame on which a routine waiting for the next frame may resume; each such wait
    /// overwrites the entry.
    /// </summary>
    private readonly Dictionary<Routine, long> readyFrame = new();

    public RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    /// <summary>Whether a running routine is resumed on every frame (next frame, end of frame, a polled condition).</summary>
    public bool HasPerFrameWaits
    {
        get
        {
            foreach (var r in routines)
            {
                if (!r.IsRunning) continue;
                // Timed waits are covered by NextRealDue, and a wait for another routine depends
                // on that routine's own wait, so neither needs every frame.
                if (r.Waiting is WaitForSeconds or WaitForSecondsRealtime or Routine) continue;
                return true;
            }
            return false;
        }
    }

    /// <summary>The earliest real time a timed wait ends, or null.</summary>
    public double? NextRealDue()
    {
        double? due = null;
        foreach (var r in routines)
        {
            if (!r.IsRunning) continue;
            double? t = r.Waiting switch
            {
                WaitForSecondsRealtime => r.WaitUntilTime,
                WaitForSeconds => engine.ScaledToReal(r.WaitUntilTime),
                _ => null,
            };
            if (t is { } v && (due is null || v < due)) due = v;
        }
        return due;
    }

    /// <summary>
    /// The body runs synchronously up to its first wait before this returns, so the returned
    /// routine may already have finished.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // Listed before it runs, so a StopAll made from inside the body finds it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Leaves the list itself unchanged, so a routine can call this in the middle of a pass.
    /// </summary>
    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    /// <summary>Resumes every routine whose wait is over (not those waiting for the end of the frame).</summary>
    public void RunFramePass()
    {
        if (routines.Count == 0) return;
        // Resumed routines may start others, which changes the list; the copy keeps the loop
        // valid, and newcomers wait for a later pass.
        var snapshot = routines.ToArray();
        foreach (var r in snapshot)
        {
            // End-of-frame waiters must be skipped here because IsReady would report them ready.
            if (!r.IsRunning || ReferenceEquals(r.Waiting, EndOfFrame)) continue;
            if (IsReady(r)) Advance(r);
        }
        Compact();
    }

    /// <summary>
    /// Visits each waiter once, so a routine that yields the end of the frame again waits for the
    /// next such pass.
    /// </summary>
    public void RunEndOfFramePass()
    {
        if (routines.Count == 0) return;
        var snapshot = routines.ToArray();
        foreach (var r in snapshot)
            if (r.IsRunning && ReferenceEquals(r.Waiting, EndOfFrame))
                Advance(r);
        Compact();
    }

    private bool IsReady(Routine r)
    {
        // Tolerates rounding in the summed times, so a wait is not held for another frame by a
        // tiny shortfall.
        const double epsilon = 1e-6;
        return r.Waiting switch
        {
            null => true,
            var w when ReferenceEquals(w, NextFrame) => engine.FrameCount >= readyFrame.GetValueOrDefault(r),
            WaitForSeconds => engine.ScaledTime + epsilon >= r.WaitUntilTime,
            WaitForSecondsRealtime => engine.RealTime + epsilon >= r.WaitUntilTime,
            CustomYieldInstruction c => !SafeKeepWaiting(r, c),
            Routine other => !other.IsRunning,
            _ => true,
        };
    }

    private static bool SafeKeepWaiting(Routine r, CustomYieldInstruction c)
    {
        try
        {
            return c.KeepWaiting;
        }
        catch (Exception e)
        {
            Log.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed while waiting: {e.Message}");
            r.Stop();
            // Reports "still waiting" so that the caller does not advance the routine just
            // stopped.
            return true;
        }
    }

    /// <summary>
    /// Nested enumerators run within the same call: when an inner one ends, it is popped and its
    /// parent continues without losing a frame. An exception stops the whole stack, and parents do
    /// not get to catch it.
    /// </summary>
    private void Advance(Routine r)
    {
        var previous = Engine.Current;
        // Makes statics such as Screen read this engine while the body runs; the finally block
        // restores the previous one, which matters when engines or Start calls nest.
        Engine.SetCurrent(engine);
        try
        {
            while (r.IsRunning)
            {
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                var top = r.Stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed: {e}");
                    r.Stop();
                    return;
                }
                // The body may have stopped itself, which empties the stack, so the Pop below
                // would throw.
                if (!r.IsRunning) return;
                if (!moved)
                {
                    r.Stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        Wait(r, NextFrame);
                        return;
                    case WaitForSeconds w:
                        // Zero seconds still suspends the routine until a later pass.
                        r.WaitUntilTime = engine.ScaledTime + w.Seconds;
                        Wait(r, w);
                        return;
                    case WaitForSecondsRealtime w:
                        r.WaitUntilTime = engine.RealTime + w.Seconds;
                        Wait(r, w);
                        return;
                    case WaitForEndOfFrame:
                        Wait(r, EndOfFrame);
                        return;
                    case CustomYieldInstruction c:
                        Wait(r, c);
                        return;
                    case IEnumerator nested:
                        r.Stack.Push(nested);
                        continue;
                    // Even an already finished routine costs a wait until a later frame pass.
                    case Routine other:
                        Wait(r, other);
                        return;
                    default:
                        Wait(r, NextFrame);
                        return;
                }
            }
        }
        finally
        {
            Engine.SetCurrent(previous);
        }
    }

    private void Wait(Routine r, object what)
    {
        r.Waiting = what;
        // A wait begun in frame 7 gets 8, so a pass still to come in frame 7 leaves it alone.
        if (ReferenceEquals(what, NextFrame)) readyFrame[r] = engine.FrameCount + 1;
    }

    private void Compact()
    {
        if (routines.Count == 0) return;
        var removed = routines.RemoveAll(r => !r.IsRunning);
        // Without this the dictionary would keep finished routines alive. The keys are copied
        // first because the loop removes entries.
        if (removed > 0 && readyFrame.Count > 0)
            foreach (var key in readyFrame.Keys.Where(k => !k.IsRunning).ToArray())
                readyFrame.Remove(key);
    }
}
