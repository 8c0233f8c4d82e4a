using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A running multi-frame routine hosted by a behaviour. It ends when it finishes, is stopped, throws,
/// or when its host is destroyed or its host's scene object becomes inactive.
/// </summary>
public sealed class Routine
{
    // The enumerator stack: the body in a field, nested enumerators above it in an array made on the
    // first nesting, so most routines (which never nest) cost one object.
    private IEnumerator? _body;
    private IEnumerator?[]? _nested;
    private int _depth;

    // The host's routines, linked through the routines themselves, so a host keeps no list.
    internal Routine? PreviousOfHost;
    internal Routine? NextOfHost;
    internal bool LinkedToHost;

    internal WaitKind WaitingFor;
    internal double Deadline;
    internal int YieldFrame;
    internal long YieldPass;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal bool Running;
    private bool _loadStage;

    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Behaviour host, IEnumerator body)
    {
        _scheduler = scheduler;
        Host = host;
        _body = body;
        _depth = 1;
    }

    /// <summary>The behaviour that hosts this routine.</summary>
    public Behaviour Host { get; }

    /// <summary>True until the routine ends for any reason.</summary>
    public bool IsRunning => !IsDone;

    /// <summary>True once the routine finished, was stopped, threw, or lost its host.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended by an exception.</summary>
    public bool Faulted { get; private set; }

    /// <summary>
    /// True while this routine is a stage of a scene load: it brings the loaded scene's parts up one
    /// frame after another. The frames in which such a routine runs belong to the load
    /// (<see cref="World.LoadStageFrames"/>); when anything runs does not change. Cleared when it ends.
    /// </summary>
    public bool IsLoadStage
    {
        get => _loadStage;
        set
        {
            if (value == _loadStage || value && IsDone) return;
            _loadStage = value;
            _scheduler.NoteLoadStage(value ? 1 : -1);
        }
    }

    /// <summary>Ends the routine; it never resumes. Stopping an ended routine does nothing.</summary>
    public void Stop() => Finish(false);

    internal void Finish(bool faulted)
    {
        if (IsDone) return;
        IsDone = true;
        Faulted = faulted;
        IsLoadStage = false;
        Condition = null;
        Awaited = null;
        _scheduler.NoteEnded();
        // A routine that stops itself finishes its current step first; its finally blocks run after it.
        if (!Running) ReleaseStack();
    }

    /// <summary>Disposes the enumerators, innermost first, so their finally blocks run as they would unwinding.</summary>
    internal void ReleaseStack()
    {
        for (int i = _depth - 1; i >= 0; i--)
        {
            if (At(i) is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { _scheduler.ReportFailure(e, this, "Ending a routine"); }
            }
            SetAt(i, null);
        }
        _depth = 0;
    }

    /// <summary>Advances until the next wait or the end. False when it ended (or was stopped from inside the step).</summary>
    internal bool MoveNext(out object? yielded)
    {
        while (_depth > 0)
        {
            IEnumerator top = At(_depth - 1)!;
            bool moved = top.MoveNext();
            if (IsDone) break; // stopped from inside this step: nothing more runs
            if (moved)
            {
                object? current = top.Current;
                if (current is IEnumerator nested && current is not Routine)
                {
                    if (_nested is null) _nested = new IEnumerator?[4];
                    else if (_depth - 1 == _nested.Length) Array.Resize(ref _nested, _nested.Length * 2);
                    SetAt(_depth++, nested);
                    continue;
                }
                yielded = current;
                return true;
            }
            SetAt(--_depth, null);
        }
        yielded = null;
        return false;
    }

    private IEnumerator? At(int depth) => depth == 0 ? _body : _nested![depth - 1];

    private void SetAt(int depth, IEnumerator? e)
    {
        if (depth == 0) _body = e;
        else _nested![depth - 1] = e;
    }
}
