/*
 * Advances iterator-based routines and calls component methods by name after a delay, both timed
 * by the engine's clock. Start runs a body at once up to its first wait and stores it only if it
 * is unfinished; RunDue later asks IsReady about each stored routine and lets Step carry it to its
 * next wait. Routines go before delayed calls within a pass. StopAll only marks entries as done,
 * and RunDue drops them after its loops.
 */
using System.Collections;
using System.Reflection;

namespace Kestrano.Runtime;

/// <summary>Runs timed routines and delayed self-calls at step 6 of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<TimedRoutine> _routines = new();
    private readonly List<PendingCall> _calls = new();

    private sealed class PendingCall
    {
        public required Component Owner;
        public required MethodInfo Method;
        public required double DueAt;
        public required long ScheduledFrame;
        public bool Done;
    }

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int ActiveRoutineCount => _routines.Count(r => !r.IsDone);

    internal TimedRoutine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new TimedRoutine(owner, body);
        if (!owner.SceneObject.ActiveInScene || owner.SceneObject.IsGone)
        {
            _engine.Log.Warn($"A routine of {owner.GetType().Name} on inactive '{owner.SceneObject.Name}' was not started.");
            routine.Finish();
            return routine;
        }
        Step(routine);
        if (!routine.IsDone) _routines.Add(routine);
        return routine;
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
        _calls.Clear();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
        // Delayed calls outlive a plain stop of the routines; they are cancelled here only once
        // the owner's scene object is destroyed.
        foreach (var c in _calls)
            if (c.Owner == owner && c.Owner.SceneObject.IsDestroyed) c.Done = true;
    }

    internal void Invoke(Component owner, string method, float delay)
    {
        var m = MessageDispatcher.Resolve(owner.GetType(), method);
        if (m == null)
        {
            _engine.Log.Error($"{owner.GetType().Name} has no method '{method}' to call later.");
            if (_engine.Strict) throw new MissingMethodException(owner.GetType().Name, method);
            return;
        }
        // A negative delay counts as zero: at time 5, a delay of -2 is due at 5.
        _calls.Add(new PendingCall
        {
            Owner = owner, Method = m, DueAt = _engine.Time.Time + Math.Max(0f, delay), ScheduledFrame = _engine.Time.FrameCount,
        });
    }

    internal void RunDue()
    {
        // The count is taken first because a step may start routines, which append to the list and
        // have already run to their first wait.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner.SceneObject.IsGone) { r.Stop(); continue; }
            if (!IsReady(r)) continue;
            Step(r);
        }
        _routines.RemoveAll(r => r.IsDone);

        // Calls scheduled during this pass (even with no delay) wait for the next one.
        int m = _calls.Count;
        for (int i = 0; i < m; i++)
        {
            var c = _calls[i];
            if (c.Done) continue;
            if (c.Owner.SceneObject.IsGone || c.Owner.SceneObject.IsDestroyed) { c.Done = true; continue; }
            if (_engine.Time.Time + 1e-9 < c.DueAt) continue;
            // Marked before the call, so that a method that throws is not called again on the next
            // pass.
            c.Done = true;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
        }
        _calls.RemoveAll(c => c.Done);
    }

    private bool IsReady(TimedRoutine r)
    {
        // Step stores the current frame here, so a routine that waited in frame 10 resumes in
        // frame 11 at the earliest, even after a zero-second wait.
        if (r.ReadyFrame >= _engine.Time.FrameCount) return false;
        if (r.WaitingOn != null)
        {
            if (!r.WaitingOn.IsDone) return false;
            r.WaitingOn = null;
            return true;
        }
        double now = r.Unscaled ? _engine.Time.UnscaledTime : _engine.Time.Time;
        // The tolerance absorbs rounding: a wait until 2.0 is over at 1.9999999999.
        return now + 1e-9 >= r.ResumeAt;
    }

    private void Step(TimedRoutine r)
    {
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more = top.MoveNext();
            // The body may have stopped its own routine while running, which empties the stack, so
            // the Pop below would throw.
            if (r.IsDone) return;
            if (!more)
            {
                // The enumerator beneath resumes in this same frame; when none is left, the loop
                // ends and the routine finishes.
                r.Stack.Pop();
                continue;
            }
            r.ReadyFrame = _engine.Time.FrameCount;
            r.WaitingOn = null;
            r.Unscaled = false;
            switch (top.Current)
            {
                case null:
                    r.ResumeAt = double.NegativeInfinity;
                    return;
                case WaitForSeconds w:
                    r.ResumeAt = _engine.Time.Time + w.Seconds;
                    return;
                case WaitForUnscaledSeconds u:
                    r.Unscaled = true;
                    r.ResumeAt = _engine.Time.UnscaledTime + u.Seconds;
                    return;
                case TimedRoutine other:
                    // Waiting on a finished routine costs no frame; the body goes straight on.
                    if (other.IsDone) continue;
                    r.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value waits for the next frame, as null does.
                    r.ResumeAt = double.NegativeInfinity;
                    return;
            }
        }
        r.Finish();
    }
}
