using System.Collections;
using Engine;
using Engine.Routines;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// A condition wrapping an asynchronous check built in code. The check runs on the executioner
/// and reports once; a check that never calls its callback reports true. If the executioner's
/// object is deactivated or destroyed meanwhile, nothing is reported.
/// </summary>
public class ConditionAsync : IConditionAsyncV2
{
    /// <summary>The asynchronous check; null reports true.</summary>
    public OnCheckAnythingAsyncDelegate? condition;

    /// <summary>Debug context; not read.</summary>
    public Behaviour? monoDB;

    /// <summary>A condition over <paramref name="condition"/>; <paramref name="monoDB"/> is the debug context.</summary>
    public ConditionAsync(OnCheckAnythingAsyncDelegate? condition, Behaviour? monoDB)
    {
        this.condition = condition;
        this.monoDB = monoDB;
    }

    /// <summary>A routine that runs the check on <paramref name="executioner"/> and ends once it has reported through
    /// <paramref name="OnCheck"/>.</summary>
    public IEnumerator ValidateAsync(Behaviour executioner, OnCheckAnythingDelegate? OnCheck)
    {
        Routine check = executioner.StartRoutine(Check(executioner, OnCheck));
        if (!check.IsDone) yield return check;
    }

    /// <summary>Starts the check on <paramref name="executioner"/> and returns at once; the result comes through
    /// <paramref name="OnCheck"/>.</summary>
    public void Validate(Behaviour executioner, OnCheckAnythingDelegate? OnCheck) => executioner.StartRoutine(Check(executioner, OnCheck));

    private IEnumerator Check(Behaviour executioner, OnCheckAnythingDelegate? OnCheck)
    {
        var slot = new CheckSlot();
        IEnumerator? body = condition?.Invoke(slot.Report);
        if (body is not null)
        {
            Routine r = executioner.StartRoutine(body);
            if (!r.IsDone) yield return r;
        }
        OnCheck?.Invoke(slot.Value);
    }
}
