/*
 * Drives the routines of a world, one step at a time. Start lists a routine, links it to its host
 * and runs its first step at once; each later step comes from a phase method that finds the wait
 * satisfied and calls Advance, which runs the step and has SetWait record the next wait. Ended
 * routines stay listed, counted by _endedCount, until Compact drops them at the end of a phase, so
 * indexes stay valid while a phase loops. The frame phase also carries out delayed destructions,
 * kept in a table of their own.
 */
using System.Collections;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Runs every routine of one world at the points of the frame its wait names.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Number of frame phases begun. SetWait stamps it into YieldPass, which tells waits set before
    /// the current phase from those set during it.
    /// </summary>
    private long _pass;
    /// <summary>
    /// Ended routines that are still in _routines. Finish raises it once per routine through
    /// NoteEnded, and Compact resets it.
    /// </summary>
    private int _endedCount;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>The routine whose step runs now (the innermost one when a step starts another), or null.</summary>
    public Routine? Current { get; private set; }

    /// <summary>Running routines marked as stages of a load.</summary>
    public int LoadStages { get; private set; }

    /// <summary>
    /// Receives 1 or -1 from Routine.IsLoadStage, which calls only on a real change; Finish clears
    /// the flag, so ended routines drop out of the count.
    /// </summary>
    internal void NoteLoadStage(int change) => LoadStages += change;

    /// <summary>Routines still running.</summary>
    public int Count => _routines.Count - _endedCount;

    /// <summary>
    /// The first step runs before this returns, so the returned routine may already be done.
    /// </summary>
    internal Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // A host whose destruction is only requested may still start routines while its object is
        // active.
        if (host.IsDestroyed || host.IsDestroyRequested && !host.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{host}': it is destroyed.");
        }
        if (!host.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{host}': its scene object is inactive.");
        }
        var routine = new Routine(this, host, body);
        // Linked and listed before the first step, so a StopAll made from inside that step finds
        // the routine.
        LinkToHost(host, routine);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal static void StopAll(Behaviour host)
    {
        // In start order; a routine started while these stop (from a finally block) is stopped too.
        for (Routine? r = host.FirstRoutine; r is not null; r = r.NextOfHost) r.Stop();
        // Links are cleared in a second walk because the first one needs them intact to reach
        // routines appended meanwhile.
        Routine? next;
        for (Routine? r = host.FirstRoutine; r is not null; r = next)
        {
            next = r.NextOfHost;
            r.PreviousOfHost = null;
            r.NextOfHost = null;
            r.LinkedToHost = false;
        }
        host.FirstRoutine = null;
    }

    /// <summary>
    /// Appends at the tail by walking the whole chain, which keeps the start order StopAll relies
    /// on.
    /// </summary>
    private static void LinkToHost(Behaviour host, Routine routine)
    {
        Routine? last = host.FirstRoutine;
        while (last?.NextOfHost is not null) last = last.NextOfHost;
        routine.PreviousOfHost = last;
        if (last is null) host.FirstRoutine = routine;
        else last.NextOfHost = routine;
        routine.LinkedToHost = true;
    }

    private static void UnlinkFromHost(Routine routine)
    {
        // StopAll may have cleared the links already. With both neighbours null, going on would
        // set FirstRoutine to null and lose routines the host started since.
        if (!routine.LinkedToHost) return;
        Behaviour host = routine.Host;
        if (routine.PreviousOfHost is null) host.FirstRoutine = routine.NextOfHost;
        else routine.PreviousOfHost.NextOfHost = routine.NextOfHost;
        if (routine.NextOfHost is not null) routine.NextOfHost.PreviousOfHost = routine.PreviousOfHost;
        routine.PreviousOfHost = null;
        routine.NextOfHost = null;
        routine.LinkedToHost = false;
    }

    /// <summary>The frame's routine phase: frame waits, seconds, conditions and awaited routines.</summary>
    internal void RunFramePhase()
    {
        _pass++;
        GameTime time = _world.Time;
        int frame = time.FrameCount;
        double scaled = time.ScaledTimeDouble;
        // Fixed before the loop: routines started during it are appended beyond this count and
        // have already run their first step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone) continue;
            bool ready;
            switch (r.WaitingFor)
            {
                case WaitKind.NextFrame:
                    // A null yielded in frame 10 resumes in frame 11 at the earliest, even if it
                    // was yielded before frame 10's phase.
                    ready = frame > r.YieldFrame;
                    break;
                case WaitKind.ScaledSeconds:
                    // The frame test makes even a wait of zero seconds last until a later frame.
                    ready = frame > r.YieldFrame && scaled >= r.Deadline;
                    break;
                case WaitKind.RealSeconds:
                    ready = frame > r.YieldFrame && time.RealTimeSinceStartup >= r.Deadline;
                    break;
                case WaitKind.Until:
                    // If _pass goes from 7 to 8 here, a wait stamped 7 is checked now and one
                    // stamped 8 in the next phase.
                    ready = _pass > r.YieldPass && Evaluate(r, true);
                    break;
                case WaitKind.While:
                    ready = _pass > r.YieldPass && Evaluate(r, false);
                    break;
                case WaitKind.Routine:
                    ready = _pass > r.YieldPass && (r.Awaited is null || r.Awaited.IsDone);
                    break;
                default:
                    // FixedStep and EndOfFrame waits are left to RunKind.
                    ready = false;
                    break;
            }
            // IsDone is read again because evaluating a condition can itself end the routine.
            if (ready && !r.IsDone) Advance(r);
        }
        RunTimedDestructions(frame, scaled);
        ResumeWaitersOfEndedRoutines();
        Compact();
    }

    // Destructions asked for after a delay: each is a routine's wait and destroy without the routine,
    // so an effect spawned with a lifetime allocates nothing for it. Kept in a reused table.
    private struct TimedDestruction
    {
        public EngineObject? Target;
        public double Due;
        public int Frame;
        public long Ticket;
    }

    private TimedDestruction[] _timed = new TimedDestruction[16];
    private int _timedCount;
    /// <summary>
    /// Incremented before use, so the first ticket is 1 and 0 never names an entry.
    /// </summary>
    private long _tickets;

    internal long DestroyAfter(EngineObject target, float seconds)
    {
        if (_timedCount == _timed.Length) Array.Resize(ref _timed, _timed.Length * 2);
        GameTime time = _world.Time;
        long ticket = ++_tickets;
        _timed[_timedCount++] = new TimedDestruction { Target = target, Due = time.ScaledTimeDouble + seconds, Frame = time.FrameCount, Ticket = ticket };
        return ticket;
    }

    /// <summary>
    /// Only empties the entry; RunTimedDestructions removes it later. An unknown ticket changes
    /// nothing.
    /// </summary>
    internal void CancelDestroyAfter(long ticket)
    {
        for (int i = 0; i < _timedCount; i++)
        {
            if (_timed[i].Ticket == ticket) _timed[i].Target = null;
        }
    }

    private void RunTimedDestructions(int frame, double scaled)
    {
        if (_timedCount == 0) return;
        int kept = 0;
        // Count and array are read anew each turn, so an entry added while a target is being
        // destroyed is visited too, and kept because its frame is the current one.
        for (int i = 0; i < _timedCount; i++)
        {
            TimedDestruction t = _timed[i];
            if (t.Target is null) continue;
            if (frame > t.Frame && scaled >= t.Due)
            {
                if (t.Target.Exists()) _world.Destroy(t.Target);
                continue;
            }
            _timed[kept++] = t;
        }
        // Clears the vacated tail so the table does not keep removed targets reachable: with 5
        // entries and 3 kept, slots 3 and 4.
        Array.Clear(_timed, kept, _timedCount - kept);
        _timedCount = kept;
    }

    // A routine that waits for one listed after it (typically one it started) resumes in the phase
    // in which that one ends, not a frame later; repeated so chains of waiters resolve in one phase.
    private void ResumeWaitersOfEndedRoutines()
    {
        bool resumed = _endedCount > 0;
        // Say A waits for B and B for C, listed in that order, and C has just ended. The first
        // sweep passes A and resumes B; if B ends, the second sweep resumes A.
        while (resumed)
        {
            resumed = false;
            for (int i = 0; i < _routines.Count; i++)
            {
                Routine r = _routines[i];
                // A routine that starts waiting in this phase has YieldPass equal to _pass and is
                // skipped, so one that keeps yielding ended routines cannot keep the sweeps going.
                if (r.IsDone || r.WaitingFor != WaitKind.Routine || r.YieldPass >= _pass) continue;
                if (r.Awaited is not null && !r.Awaited.IsDone) continue;
                Advance(r);
                resumed = true;
            }
        }
    }

    internal void RunFixedStepPhase() => RunKind(WaitKind.FixedStep);

    internal void RunEndOfFramePhase() => RunKind(WaitKind.EndOfFrame);

    /// <summary>
    /// Visits each listed routine once, so one that yields the same kind again waits for the next
    /// call. Routines awaiting one that ends here resume in a later frame phase.
    /// </summary>
    private void RunKind(WaitKind kind)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsDone && r.WaitingFor == kind) Advance(r);
        }
        Compact();
    }

    private bool Evaluate(Routine r, bool until)
    {
        try
        {
            // For While, until is false, so a condition returning false makes the routine ready.
            return r.Condition!() == until;
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"Wait condition of a routine on '{r.Host}'");
            Fail(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        if (r.Running) return;
        r.Running = true;
        object? yielded;
        bool more;
        // Steps nest when one starts another routine; the finally block puts the outer one back.
        Routine? outer = Current;
        Current = r;
        try
        {
            more = r.MoveNext(out yielded);
        }
        catch (RoutineFaultedException e) when (e.Faulted.Faulted)
        {
            // A fault passed on along a chain: it was reported where it happened.
            r.Running = false;
            // Running is cleared first because Finish leaves the enumerators undisposed while it
            // is set.
            r.Finish(true);
            return;
        }
        catch (Exception e)
        {
            r.Running = false;
            _world.ReportException(e, $"Routine on '{r.Host}'");
            r.Finish(true);
            return;
        }
        finally
        {
            Current = outer;
        }
        r.Running = false;
        if (r.IsDone)
        {
            r.ReleaseStack(); // stopped from inside its own step
            return;
        }
        // Tested after IsDone, since MoveNext also returns false for a routine stopped during its
        // step.
        if (!more)
        {
            r.Finish(false);
            return;
        }
        SetWait(r, yielded);
    }

    private static void Fail(Routine r) => r.Finish(true);

    internal void NoteEnded() => _endedCount++;

    internal void ReportFailure(Exception e, Routine r, string what) => _world.ReportException(e, $"{what} on '{r.Host}'");

    private void SetWait(Routine r, object? yielded)
    {
        GameTime time = _world.Time;
        r.YieldFrame = time.FrameCount;
        // A condition yielded before this frame's routine phase is checked in it already; one
        // yielded during or after it waits for the next frame's phase.
        r.YieldPass = _pass;
        // Drops the previous wait's references, so a finished wait keeps neither its delegate nor
        // its awaited routine alive.
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
                r.WaitingFor = WaitKind.NextFrame;
                break;
            case WaitInstruction w:
                r.WaitingFor = w.Kind;
                r.Condition = w.Condition;
                // Deadlines are absolute: 2 seconds yielded at scaled time 12.5 gives 14.5.
                if (w.Kind == WaitKind.ScaledSeconds) r.Deadline = time.ScaledTimeDouble + w.Seconds;
                else if (w.Kind == WaitKind.RealSeconds) r.Deadline = time.RealTimeSinceStartup + w.Seconds;
                break;
            case Routine other:
                r.WaitingFor = WaitKind.Routine;
                r.Awaited = other;
                break;
            default:
                _world.Log.WarningOnce("routine-yield:" + yielded.GetType().FullName,
                    $"Routine on '{r.Host}' yielded a '{yielded.GetType().Name}', which is not a wait; it waits one frame.");
                r.WaitingFor = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order of the rest. It shifts indexes, so phases call
    /// it only after their loops.
    /// </summary>
    private void Compact()
    {
        if (_endedCount == 0) return;
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone) UnlinkFromHost(r);
            else _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        _endedCount = 0;
    }

    /// <summary>Ends every routine hosted by behaviours of this scene object (deactivation, destruction).</summary>
    internal static void StopHostedBy(SceneObject obj)
    {
        // Indexed rather than enumerated, because finally blocks run by StopAll may add components
        // to this list.
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.FirstRoutine is not null) StopAll(b);
        }
    }
}
