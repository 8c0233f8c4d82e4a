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
    public OnCheckAnythingAsyncDelegate? condition;

    /// <summary>Debug context; not read.</summary>
    public Behaviour? monoDB;

    public ConditionAsync(OnCheckAnythingAsyncDelegate? condition, Behaviour? monoDB)
    {
        this.condition = condition;
        this.monoDB = monoDB;
    }

    public IEnumerator ValidateAsync(Behaviour executioner, OnCheckAnythingDelegate? OnCheck)
    {
        Routine check = executioner.StartRoutine(Check(executioner, OnCheck));
        if (!check.IsDone) yield return check;
    }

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
