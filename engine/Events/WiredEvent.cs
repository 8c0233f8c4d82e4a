using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using Engine.Data;

namespace Engine.Events;

/// <summary>
/// The designer-wired event list: listeners stored in scene data (a target and a method name, found
/// and checked when the file loads) plus listeners added at run time. <see cref="Invoke"/> calls the
/// wired ones in order, then the run-time ones. A wired listener whose target was destroyed is
/// skipped; one that throws is reported through its target's world log and the others still run.
/// Run-time listeners are the caller's code: their exceptions reach the caller.
/// </summary>
public sealed class WiredEvent
{
    [DataField]
    [SuppressMessage("Style", "IDE0044", Justification = "Designer data: the content loader and the cloner write it.")]
    private List<WiredListener> _listeners = new();

    // Copy on write, so listeners may add or remove listeners while the event runs.
    private Action[] _runtime = Array.Empty<Action>();

    /// <summary>The wired listeners, in order.</summary>
    public IReadOnlyList<WiredListener> PersistentListeners => _listeners;

    /// <summary>The number of wired (designer-set) listeners.</summary>
    public int PersistentListenerCount => _listeners.Count;

    /// <summary>The number of listeners added in code.</summary>
    public int RuntimeListenerCount => _runtime.Length;

    /// <summary>Adds a wired listener (as the loader does); its method is checked now.</summary>
    /// <exception cref="ArgumentException">The target has no matching method.</exception>
    public void AddPersistentListener(WiredListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listener.CanBind(out string? problem)) throw new ArgumentException($"Cannot wire '{listener.Method}': {problem}.", nameof(listener));
        _listeners.Add(listener);
    }

    /// <summary>Removes every wired listener.</summary>
    public void RemoveAllPersistentListeners() => _listeners.Clear();

    /// <summary>Adds a run-time listener (the same delegate may be added twice and then runs twice).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_runtime.Length + 1];
        Array.Copy(_runtime, next, _runtime.Length);
        next[^1] = listener;
        _runtime = next;
    }

    /// <summary>Removes the last added occurrence of a run-time listener; nothing when absent.</summary>
    public void RemoveListener(Action listener)
    {
        int at = Array.LastIndexOf(_runtime, listener);
        if (at < 0) return;
        var next = new Action[_runtime.Length - 1];
        Array.Copy(_runtime, next, at);
        Array.Copy(_runtime, at + 1, next, at, _runtime.Length - at - 1);
        _runtime = next;
    }

    /// <summary>Removes every run-time listener; wired ones stay.</summary>
    public void RemoveAllListeners() => _runtime = Array.Empty<Action>();

    /// <summary>Calls the wired listeners, then the run-time ones.</summary>
    public void Invoke()
    {
        Exception? unreported = null;
        for (int i = 0; i < _listeners.Count; i++)
        {
            WiredListener l = _listeners[i];
            if (!l.Target.Exists()) continue;
            try
            {
                l.Call();
            }
            catch (Exception e)
            {
                World? world = WorldOf(l.Target);
                if (world is not null) world.ReportException(e, $"Wired listener {l}");
                else unreported ??= e;
            }
        }
        Action[] runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++) runtime[i]();
        // A listener on a data asset has no world to report to; its caller hears of it after the rest ran.
        if (unreported is not null) ExceptionDispatchInfo.Throw(unreported);
    }

    private static World? WorldOf(EngineObject target) => target switch
    {
        SceneObject o => o.World,
        Component c when c.IsAttached => c.World,
        _ => null,
    };
}
