/*
 * Drives routines, delayed calls and delayed destroys from one call of Run per frame, in that
 * order, all on the engine's clock. A routine goes from Ready, which tests its wait, to Advance,
 * which steps its top enumerator, to SetWait, which turns the yielded value into the next wait.
 * Start takes the first step at once, outside Run. Ending a routine or cancelling a call only
 * marks it; the lists are swept inside Run, so indexes stay valid while game code runs and adds to
 * them.
 */
using System.Collections;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Routines;

/// <summary>Runs the routines and delayed calls once per frame, after the per-frame step.</summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<ScheduledCall> _calls = new();
    /// <summary>
    /// Due is in scaled seconds; the entries are unsorted, so a pass looks through them all.
    /// </summary>
    private readonly List<(SceneObject Target, double Due)> _destroys = new();

    internal RoutineScheduler(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// Counts finished routines too until Run sweeps them out.
    /// </summary>
    public int RunningCount => _routines.Count;

    /// <summary>
    /// Runs the body up to its first wait before returning, so the result may already be finished.
    /// On a dead or inactive host it returns a finished routine that never entered the list, and
    /// code waiting on it does not hang.
    /// </summary>
    public Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(host, body);
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Error("Routine couldn't be started because the object '" + host.Name + "' is inactive!", host);
            routine.IsFinished = true;
            return routine;
        }
        // Listed before its first step, so that a StopAll made by the body itself finds it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null || routine.IsFinished) return;
        Finish(routine, false);
    }

    public void StopAll(Component host)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Host == host && !_routines[i].IsFinished) Finish(_routines[i], false);
        }
    }

    /// <summary>
    /// A negative delay counts as zero. An interval above zero repeats: at 10 s, a delay of 2 and
    /// an interval of 0.5 give 12, 12.5, 13; otherwise the call runs once.
    /// </summary>
    public ScheduledCall Schedule(Component host, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new ScheduledCall(host, action, _engine.Time.ScaledElapsed + Math.Max(0f, delay), interval);
        _calls.Add(call);
        return call;
    }

    public void CancelCalls(Component host)
    {
        foreach (var call in _calls)
        {
            if (call.Host == host) call.Cancel();
        }
    }

    /// <summary>
    /// Taken up by the next RunDestroys, so a request with no delay made by a routine or a delayed
    /// call is met in the same Run.
    /// </summary>
    internal void DestroyLater(SceneObject target, float delay) =>
        _destroys.Add((target, _engine.Time.ScaledElapsed + delay));

    /// <summary>The routines step of the frame.</summary>
    internal void Run()
    {
        // The count is fixed first: routines started during this pass have already taken their
        // first step in Start and must not get another now.
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished && Ready(r)) Advance(r);
        }
        _routines.RemoveAll(r => r.IsFinished);
        RunCalls();
        RunDestroys();
    }

    private void RunCalls()
    {
        double now = _engine.Time.ScaledElapsed + Time.Tolerance;
        // Calls scheduled by an action in this loop lie beyond the count and wait for the next
        // Run.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.IsCancelled) continue;
            if (call.Host != null && !call.Host.IsAlive)
            {
                call.Cancel();
                continue;
            }
            if (call.Due > now) continue;
            // Moved on or cancelled before the action runs, so one that throws is not repeated for
            // the same due time. A late call catches up one run per frame: due at 12 with interval
            // 0.5 and now 13.2, it runs once and is due at 12.5, which the next frame meets.
            if (call.Interval > 0f) call.Due += call.Interval;
            else call.Cancel();
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                _engine.Log.Write(LogLevel.Error, e.GetType().Name + ": " + e.Message + " (in a delayed call of " + call.Host + ")", call.Host, e.StackTrace ?? "");
            }
        }
        _calls.RemoveAll(c => c.IsCancelled);
    }

    // The time is passed in, not captured here: a lambda's capture would cost an allocation every frame,
    // even on the frames that return early.
    private void RunDestroys()
    {
        if (_destroys.Count == 0) return;
        RunDestroysDue(_engine.Time.ScaledElapsed + Time.Tolerance);
    }

    private void RunDestroysDue(double now)
    {
        // A destroy waiting for later costs the frame nothing; the due ones leave the list before any is destroyed,
        // as a destroyed object's own hooks may ask for more.
        foreach (var d in _destroys)
        {
            if (d.Due <= now) _dueDestroys.Add(d.Target);
        }

        if (_dueDestroys.Count == 0) return;
        // Backwards, so a removal does not shift entries still to be checked; the same now as
        // above makes both loops pick the same entries.
        for (int i = _destroys.Count - 1; i >= 0; i--)
        {
            if (_destroys[i].Due <= now) _destroys.RemoveAt(i);
        }

        var due = _dueDestroys.ToArray();
        _dueDestroys.Clear();
        foreach (var target in due) SceneObject.Destroy(target);
    }

    /// <summary>
    /// Scratch list reused between frames, empty again before the first target is destroyed.
    /// </summary>
    private readonly List<SceneObject> _dueDestroys = new();

    private bool Ready(Routine r)
    {
        var time = _engine.Time;
        switch (r.Kind)
        {
            case Routine.WaitKind.Frame:
                return time.FrameCount >= r.WaitFrame;
            case Routine.WaitKind.ScaledTime:
                return time.ScaledElapsed + Time.Tolerance >= r.WaitUntilTime;
            case Routine.WaitKind.RealTime:
                return time.UnscaledElapsed + Time.Tolerance >= r.WaitUntilTime;
            case Routine.WaitKind.Condition:
                return Check(r);
            case Routine.WaitKind.Operation:
                return r.Operation!.IsDone;
            case Routine.WaitKind.Task:
                // Also true for a failed or cancelled task: the routine resumes and the exception
                // is not rethrown here.
                return r.Task!.IsCompleted;
            case Routine.WaitKind.Routine:
                return r.Other!.IsFinished;
            default:
                return true;
        }
    }

    /// <summary>
    /// A condition that throws ends its routine and answers false, so callers must look at
    /// IsFinished to tell that from "not yet".
    /// </summary>
    private bool Check(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    /// <summary>Moves the routine on until it has to wait.</summary>
    private void Advance(Routine r)
    {
        while (!r.IsFinished)
        {
            if (r.Host != null && (!r.Host.IsAlive || !r.Host.SceneObject.ActiveInHierarchy))
            {
                Finish(r, false);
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
                Fail(r, e);
                return;
            }
            // The step itself may have ended the routine, by switching off or destroying its object.
            if (r.IsFinished) return;
            if (!moved)
            {
                // The nested enumerator is done; the one that yielded it goes on in the same
                // frame.
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r, true);
                    return;
                }
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Answers whether the yielded value makes the routine wait.</summary>
    private bool SetWait(Routine r, object? value)
    {
        var time = _engine.Time;
        r.Kind = Routine.WaitKind.None;
        switch (value)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                r.WaitFrame = time.FrameCount + 1;
                return true;
            case WaitFrames f:
                if (f.Count <= 0) return false;
                r.Kind = Routine.WaitKind.Frame;
                r.WaitFrame = time.FrameCount + f.Count;
                return true;
            case WaitSeconds s:
                // Written as a negated comparison so that NaN counts as no wait; a NaN due time
                // would never be reached.
                if (!(s.Seconds > 0f)) return false;
                r.Kind = Routine.WaitKind.ScaledTime;
                r.WaitUntilTime = time.ScaledElapsed + s.Seconds;
                return true;
            case WaitRealSeconds s:
                if (!(s.Seconds > 0f)) return false;
                r.Kind = Routine.WaitKind.RealTime;
                r.WaitUntilTime = time.UnscaledElapsed + s.Seconds;
                return true;
            case WaitUntil u:
                r.Condition = u.Condition;
                // A condition already met gives false and the routine goes on without losing a
                // frame; a failed one gives true, so that Advance leaves it.
                if (Check(r) || r.IsFinished) return r.IsFinished;
                r.Kind = Routine.WaitKind.Condition;
                return true;
            case WaitWhile w:
                r.Condition = () => !w.Condition();
                if (Check(r) || r.IsFinished) return r.IsFinished;
                r.Kind = Routine.WaitKind.Condition;
                return true;
            case Routine other:
                // Tested before IAsyncOperation, which Routine also implements, because a routine
                // waiting for itself would never resume.
                if (other.IsFinished || other == r) return false;
                r.Kind = Routine.WaitKind.Routine;
                r.Other = other;
                return true;
            case IAsyncOperation op:
                if (op.IsDone) return false;
                r.Kind = Routine.WaitKind.Operation;
                r.Operation = op;
                return true;
            case Task task:
                if (task.IsCompleted) return false;
                r.Kind = Routine.WaitKind.Task;
                r.Task = task;
                return true;
            case IEnumerator nested:
                // No wait: Advance loops and takes the nested enumerator's first step in this
                // frame.
                r.Stack.Push(nested);
                return false;
            default:
                r.Kind = Routine.WaitKind.Frame;
                r.WaitFrame = time.FrameCount + 1;
                return true;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        _engine.Log.Write(LogLevel.Error, e.GetType().Name + ": " + e.Message + " (in a routine of " + r.Host + ")", r.Host, e.StackTrace ?? "");
        Finish(r, false);
    }

    /// <summary>
    /// Clears the stack, so Advance must check IsFinished after running game code and before
    /// touching it. Routines waiting on this one resume whether it completed or not.
    /// </summary>
    private static void Finish(Routine r, bool completed)
    {
        r.IsFinished = true;
        r.Completed = completed;
        r.Condition = null;
        r.Operation = null;
        r.Task = null;
        r.Other = null;
        r.Stack.Clear();
    }
}
