/*
 * Drives coroutines by stepping their enumerators and filing them by what they wait for. Start
 * steps a routine at once; Queue then puts it on the physics list, the end-of-frame list or the
 * list for the next frame. RunFrame polls its list through Ready, while RunAfterFixedStep and
 * RunEndOfFrame resume their whole list without a test. Step records the wait in waitingOn,
 * resumeAt and yieldFrame, which Ready and RunFrame read later. Stopping only marks a routine
 * finished; its list entry is dropped when a run next reaches it.
 */
using System.Collections;

namespace Kitchenette.Engine;

/// <summary>
/// Runs routines. A routine runs at once up to its first yield, then resumes each frame
/// after the updates, when what it waits for has come.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineContext ctx;
    /// <summary>
    /// Two lists that RunFrame swaps, so Queue can add to next while active is being enumerated;
    /// adding to the enumerated list would throw.
    /// </summary>
    private List<Coroutine> active = new();
    private List<Coroutine> next = new();
    private readonly List<Coroutine> fixedWaiters = new();
    private readonly List<Coroutine> endOfFrameWaiters = new();

    public RoutineScheduler(EngineContext ctx) => this.ctx = ctx;

    /// <summary>
    /// Covers only the frame lists, not routines waiting for a physics step or the end of the
    /// frame. A stopped routine still counts until RunFrame discards it.
    /// </summary>
    public int Count => active.Count + next.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        (owner.routines ??= new()).Add(co);
        // Runs after the routine is registered with its owner, so a StopAll made by the routine's
        // own first stretch of code finds it.
        Step(co);
        if (!co.finished) Queue(co);
        return co;
    }

    private void Queue(Coroutine co)
    {
        // The queued flag keeps a routine from being listed twice and so stepped twice in one
        // pass.
        if (co.queued || co.finished) return;
        co.queued = true;
        if (co.waitingOn is WaitForFixedUpdate) fixedWaiters.Add(co);
        else if (co.waitingOn is WaitForEndOfFrame) endOfFrameWaiters.Add(co);
        else next.Add(co);
    }

    public void Stop(Coroutine co)
    {
        if (co.finished) return;
        co.finished = true;
        // May happen while Step is inside this routine's MoveNext, which is why Step tests
        // finished before it touches the stack again.
        co.stack.Clear();
        co.owner?.routines?.Remove(co);
    }

    public void StopAll(Behaviour b)
    {
        if (b.routines == null || b.routines.Count == 0) return;
        foreach (var co in b.routines.ToArray())
        {
            co.finished = true;
            co.stack.Clear();
        }
        b.routines.Clear();
    }

    /// <summary>Resumes routines whose wait has ended; called once a frame after the updates.</summary>
    public void RunFrame()
    {
        (active, next) = (next, active);
        next.Clear();
        foreach (var co in active)
        {
            // Must be cleared before Queue, which would otherwise refuse the routine and lose it.
            co.queued = false;
            if (co.finished) continue;
            // A routine that yielded during this frame resumes on a later one.
            if (co.yieldFrame != ctx.Time.frameCount && Ready(co)) Step(co);
            if (!co.finished) Queue(co);
        }
        active.Clear();
    }

    public void RunAfterFixedStep() => RunList(fixedWaiters);

    public void RunEndOfFrame() => RunList(endOfFrameWaiters);

    private void RunList(List<Coroutine> list)
    {
        if (list.Count == 0) return;
        // Works on a copy with the list already emptied, so a routine that yields the same wait
        // again joins the next run, not this one.
        var batch = list.ToArray();
        list.Clear();
        foreach (var co in batch)
        {
            co.queued = false;
            if (co.finished) continue;
            co.waitingOn = null;
            Step(co);
            if (!co.finished) Queue(co);
        }
    }

    private bool Ready(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null:
                return true;
            case WaitForSeconds:
                return ctx.Time.time >= co.resumeAt;
            case WaitForSecondsRealtime:
                return ctx.Time.unscaledTime >= co.resumeAt;
            case WaitUntil wu:
                return Check(co, wu.Condition, true);
            case WaitWhile ww:
                return Check(co, ww.Condition, false);
            case Coroutine other:
                return other.finished;
            case AsyncOperation op:
                return op.isDone;
            case CustomYieldInstruction cy:
                // A throwing wait ends the routine; returning false keeps RunFrame from stepping
                // it, and the finished flag keeps it from being queued again.
                try { return !cy.keepWaiting; }
                catch (Exception e) { Fail(co, e); return false; }
            default:
                // Any other yielded object acts like null and waits for one frame only.
                return true;
        }
    }

    private bool Check(Coroutine co, Func<bool> cond, bool want)
    {
        try
        {
            return cond() == want;
        }
        catch (Exception e)
        {
            Fail(co, e);
            return false;
        }
    }

    private void Fail(Coroutine co, Exception e)
    {
        Debug.LogException(e);
        Stop(co);
    }

    /// <summary>Advances the routine until it yields something that makes it wait, or ends.</summary>
    private void Step(Coroutine co)
    {
        co.waitingOn = null;
        // Lets RunFrame tell a fresh yield from an old one: a routine that yields null in frame 7
        // is only requeued by that frame's RunFrame and resumes in frame 8.
        co.yieldFrame = ctx.Time.frameCount;
        int guard = 0;
        while (co.stack.Count > 0 && !co.finished)
        {
            // Counts passes within this one call, so a chain of finished waits or endless nesting
            // is cut off instead of hanging the frame.
            if (++guard > 10000)
            {
                Fail(co, new InvalidOperationException("A routine nested too deep or looped without waiting."));
                return;
            }
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(co, e);
                return;
            }
            if (co.finished) return;
            if (!moved)
            {
                // The parent routine goes on within the same step, so the end of a nested one
                // costs no extra frame.
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.resumeAt = ctx.Time.time + w.Seconds;
                    if (w.Seconds <= 0f) { co.waitingOn = null; return; }
                    co.waitingOn = w;
                    return;
                case WaitForSecondsRealtime wr:
                    co.resumeAt = ctx.Time.unscaledTime + wr.Seconds;
                    co.waitingOn = wr;
                    return;
                case Coroutine other when other.finished:
                    // Nothing left to wait for, so the routine moves on at once.
                    continue;
                case AsyncOperation op when op.isDone:
                    continue;
                case WaitUntil wu when Check(co, wu.Condition, true):
                    // Already true: still resumes next frame, as a plain yield would.
                    co.waitingOn = null;
                    return;
                default:
                    // Also reached when a WaitUntil condition threw in the case guard. Check has
                    // then finished the routine, so the callers do not queue it.
                    co.waitingOn = y;
                    return;
            }
        }
        co.finished = true;
        co.owner?.routines?.Remove(co);
    }
}
