using System.Collections;
using Engine;
using Engine.Routines;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// A designer-authored asynchronous condition asset: its checking routine runs on a behaviour
/// and reports once through a callback. If that behaviour's object is deactivated or destroyed
/// meanwhile, nothing is reported.
/// </summary>
public abstract class AsyncConditionFile : DataAsset
{
    /// <summary>Runs whenever the asset comes into use (loaded, created or cloned).</summary>
    public virtual void OnStartAsset() { }

    /// <summary>A private copy of this asset.</summary>
    public virtual AsyncConditionFile GetClone() => Clone<AsyncConditionFile>();

    /// <summary>A routine that starts the check on <paramref name="mono"/> and ends when it has reported.</summary>
    public virtual IEnumerator Validate2(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        Routine check = mono.StartRoutine(CheckRoutine(mono, OnCheck));
        if (!check.IsDone) yield return check;
    }

    /// <summary>Starts the check on <paramref name="mono"/> and returns at once.</summary>
    public virtual void Validate(Behaviour mono, OnCheckAnythingDelegate? OnCheck) => mono.StartRoutine(CheckRoutine(mono, OnCheck));

    /// <summary>Runs every entry one after another and reports the AND of their results once.</summary>
    protected abstract IEnumerator CheckRoutine(Behaviour mono, OnCheckAnythingDelegate? OnCheck);

    /// <inheritdoc/>
    protected override void OnCreate() => OnStartAsset();
}
