using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A running multi-frame routine hosted by a behaviour. It ends when it finishes, is stopped, throws,
/// or when its host is destroyed or its host's scene object becomes inactive.
/// </summary>
public sealed class Routine
{
    private IEnumerator[] _stack = new IEnumerator[4];
    private int _depth;

    internal WaitKind WaitingFor;
    internal double Deadline;
    internal int YieldFrame;
    internal long YieldPass;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal bool Running;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        _stack[0] = body;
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

    /// <summary>Ends the routine; it never resumes. Stopping an ended routine does nothing.</summary>
    public void Stop() => Finish(false);

    internal void Finish(bool faulted)
    {
        if (IsDone) return;
        IsDone = true;
        Faulted = faulted;
        for (int i = 0; i < _depth; i++)
        {
            if (_stack[i] is IDisposable d)
            {
                try { d.Dispose(); } catch { /* a finally block of a stopped routine may fail; it is over anyway */ }
            }
            _stack[i] = null!;
        }
        _depth = 0;
        Condition = null;
        Awaited = null;
    }

    /// <summary>Advances until the next wait or the end. Returns the yielded object, or null when it ended.</summary>
    internal bool MoveNext(out object? yielded)
    {
        while (_depth > 0)
        {
            IEnumerator top = _stack[_depth - 1];
            if (top.MoveNext())
            {
                object? current = top.Current;
                if (current is IEnumerator nested && current is not Routine)
                {
                    if (_depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
                    _stack[_depth++] = nested;
                    continue;
                }
                yielded = current;
                return true;
            }
            _stack[--_depth] = null!;
        }
        yielded = null;
        return false;
    }
}
