/*
 * Steps enumerators forward as cooperative routines, keeping them in one list in start order plus
 * an index by owner for stopping. Start runs a body to its first yield, SetWait turns the yielded
 * value into a wait kind, and the two frame walks poll those waits and call Resume when one is
 * over. Ending a routine only flags it, because a body may stop or start routines in the middle of
 * a walk; Compact drops the flagged entries after the walk.
 */
using System.Collections;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Routines;

/// <summary>
/// Runs step routines: each starts at once and runs to its first yield, then resumes at frame step 9
/// (or step 13 for <see cref="WaitEndOfFrame"/>). A routine belongs to its behaviour: deactivating the
/// behaviour's object or destroying it ends the routine; disabling the behaviour does not.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<StepRoutine> _running = [];
    /// <summary>
    /// Keyed by object identity, so an Equals override on a behaviour cannot merge two owners.
    /// </summary>
    private readonly Dictionary<Behaviour, List<StepRoutine>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private bool _finishedAny;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Ended routines still count until the next Compact.
    /// </summary>
    public int RunningCount => _running.Count;

    public StepRoutine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a step routine on '{owner.Name}': its object is inactive or destroyed");
        var routine = new StepRoutine(owner, body);
        _running.Add(routine);
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = [];
        list.Add(routine);
        // Both collections hold the routine before its first step, so a body that calls StopAll on
        // its owner at once also ends itself. A body that never yields is returned already done.
        Resume(routine);
        return routine;
    }

    public void Stop(StepRoutine? routine)
    {
        if (routine is null || routine.IsDone) return;
        Finish(routine);
    }

    public void StopAll(Behaviour owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        // Flags directly, since Finish would remove from the list being enumerated.
        foreach (var r in list) if (!r.IsDone) { r.IsDone = true; _finishedAny = true; }
        list.Clear();
    }

    /// <summary>Frame step 9: routines waiting a frame, a time, a condition or an operation.</summary>
    internal void ResumeFrame()
    {
        long frame = _world.Time.FrameCount;
        double now = _world.Time.Time;
        // routines started during this walk ran to their first yield already; they wait for the next frame
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // A routine that yielded in frame 7 is skipped for the rest of frame 7 and first
            // polled in frame 8, so even a zero-second wait costs one frame.
            if (r.IsDone || r.YieldFrame >= frame) continue;
            bool ready = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledSeconds => now >= r.ResumeAt,
                WaitKind.EndOfFrame => false,
                _ => IsReady(r),
            };
            if (ready) Resume(r);
        }
        Compact();
    }

    /// <summary>Frame step 13: routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        long frame = _world.Time.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // Unlike step 9, the same frame is accepted: a wait yielded at step 9 of frame 7 ends
            // at step 13 of frame 7. Yielding it again from here waits for frame 8, as the walk
            // has already passed this index.
            if (!r.IsDone && r.Kind == WaitKind.EndOfFrame && r.YieldFrame <= frame) Resume(r);
        }
        Compact();
    }

    private bool IsReady(StepRoutine r)
    {
        switch (r.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledSeconds: return _world.Time.Time >= r.ResumeAt;
            case WaitKind.RealSeconds: return _world.Time.UnscaledTime >= r.ResumeAt;
            case WaitKind.EndOfFrame: return false;
            case WaitKind.Operation: return ((IAwaitable)r.Awaited!).IsDone;
            case WaitKind.Until: return Check(r, ((WaitUntil)r.Awaited!).Condition, expected: true);
            case WaitKind.While: return Check(r, ((WaitWhile)r.Awaited!).Condition, expected: false);
            default: return false;
        }
    }

    private bool Check(StepRoutine r, Func<bool> condition, bool expected)
    {
        try { return condition() == expected; }
        catch (Exception e)
        {
            _world.ReportException(e, r.Owner, "step routine condition");
            // A throwing condition ends its routine, so it is not polled and reported again each
            // frame.
            Finish(r);
            return false;
        }
    }

    private void Resume(StepRoutine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            _world.ReportException(e, r.Owner, "step routine");
            more = false;
        }
        // Without this return, SetWait could start a nested child for a routine that has already
        // ended.
        if (r.IsDone) return; // stopped from inside its own body
        if (!more) { Finish(r); return; }
        SetWait(r, r.Body.Current);
    }

    private void SetWait(StepRoutine r, object? yielded)
    {
        r.YieldFrame = _world.Time.FrameCount;
        r.Awaited = null;
        switch (yielded)
        {
            case WaitSeconds s:
                r.Kind = WaitKind.ScaledSeconds;
                // Yielding 0.5 seconds at time 2.0 gives 2.5; the routine resumes at the first
                // step 9 whose time has reached that.
                r.ResumeAt = _world.Time.Time + s.Seconds;
                break;
            case WaitSecondsRealtime s:
                r.Kind = WaitKind.RealSeconds;
                r.ResumeAt = _world.Time.UnscaledTime + s.Seconds;
                break;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.Awaited = u;
                break;
            case WaitWhile w:
                r.Kind = WaitKind.While;
                r.Awaited = w;
                break;
            case IAwaitable op:
                r.Kind = WaitKind.Operation;
                r.Awaited = op;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Operation;
                // The child runs to its first yield here and sits after its parent in the list, so
                // when it ends during a step 9 walk the parent resumes a frame later.
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(StepRoutine r)
    {
        r.IsDone = true;
        _finishedAny = true;
        if (_byOwner.TryGetValue(r.Owner, out var list))
        {
            list.Remove(r);
            // A living owner keeps its empty list for the next Start.
            if (list.Count == 0 && r.Owner.IsDestroyed) _byOwner.Remove(r.Owner);
        }
    }

    /// <summary>
    /// Drops only the index entry and ends no routine; after it, StopAll no longer finds the
    /// owner's earlier routines.
    /// </summary>
    internal void Forget(Behaviour owner) => _byOwner.Remove(owner);

    private void Compact()
    {
        if (!_finishedAny) return;
        _finishedAny = false;
        _running.RemoveAll(static r => r.IsDone);
    }
}
