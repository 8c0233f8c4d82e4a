using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Routines;

namespace Engine;

/// <summary>
/// A component with callbacks. Override only what you need: the engine works out once per class
/// which callbacks a behaviour overrides and calls only those.
/// <para>Callback order of one frame (within each phase: <see cref="ExecutionOrderAttribute"/>, lower
/// first, then creation order):</para>
/// <list type="number">
/// <item>input is polled;</item>
/// <item><see cref="OnStart"/> (or <see cref="StartRoutine()"/>) for behaviours enabled since the last frame that have not started;</item>
/// <item>for each whole fixed step: <see cref="OnFixedStep"/>, the physics simulation, contact and trigger callbacks;</item>
/// <item><see cref="OnFrame"/>;</item>
/// <item>multi-frame routines resume;</item>
/// <item>animation graphs and navigation agents advance;</item>
/// <item><see cref="OnAfterFrame"/>;</item>
/// <item>rendering and visibility notifications;</item>
/// <item>end of frame: end-of-frame routines, destructions, scene loads, preference flush.</item>
/// </list>
/// <para>Lifecycle: <see cref="OnCreate"/> once, when the scene object is first active; then
/// <see cref="OnEnable"/> whenever the behaviour becomes enabled and active, <see cref="OnDisable"/>
/// when it stops being so; <see cref="OnDestroy"/> when destruction takes effect (after
/// <see cref="OnDisable"/>). Exceptions that escape a callback are reported and end only that
/// callback.</para>
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal BehaviourTypeInfo TypeInfo = null!;
    internal bool Created;
    internal bool EnabledEffective;
    internal bool Started;
    internal bool StartQueued;
    internal int ListMask;
    // The routines it hosts, in start order (linked through the routines; a host has few, so the end
    // is found by walking and every behaviour pays one field).
    internal Routine? FirstRoutine;

    /// <summary>The designer's enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledEffective;

    /// <summary>Execution order of this behaviour's class.</summary>
    public int ExecutionOrder => TypeInfo.Order;

    /// <summary>Once, when the scene object is first active (scene load, adding, cloning).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Whenever the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Whenever the behaviour stops being enabled on an active object, and before destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Before the behaviour's first frame callbacks.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>
    /// Override instead of <see cref="OnStart"/> to make the start a multi-frame routine, started
    /// where a plain start would be called. Return null to do nothing.
    /// </summary>
    protected internal virtual IEnumerator? StartRoutine() => null;

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every fixed physics step, before the simulation.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>After every frame's routines and animation.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>When destruction takes effect.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the application gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>When the application is paused (true, e.g. minimised) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Once, when the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Every frame while debug drawing is shown; never in a normal run.</summary>
    protected internal virtual void OnDrawDebug(Diagnostics.DebugDraw draw) { }

    /// <summary>Starts a multi-frame routine hosted by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour (no effect when it already ended).</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Called on the behaviour, beside StartRoutine and StopAllRoutines.")]
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine hosted by this behaviour.</summary>
    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>Sets the flag without callbacks; for loaders and cloning before the behaviour is registered.</summary>
    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal bool Overrides(CallbackKind kind) => (TypeInfo.Callbacks & kind) != 0;

    /// <summary>Overrides a became-visible or became-invisible callback (also before it is registered).</summary>
    internal bool ListensForVisibility
        => ((TypeInfo ?? BehaviourTypeInfo.Get(GetType())).Callbacks & (CallbackKind.BecameVisible | CallbackKind.BecameInvisible)) != 0;
}
