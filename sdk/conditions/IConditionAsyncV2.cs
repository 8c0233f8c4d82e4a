using System.Collections;
using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>An asynchronous check that runs itself on the executioner.</summary>
public interface IConditionAsyncV2
{
    /// <summary>A routine that runs the check on <paramref name="executioner"/> and ends when the check has reported.</summary>
    IEnumerator ValidateAsync(Behaviour executioner, OnCheckAnythingDelegate? OnCheck);

    /// <summary>Starts the check on <paramref name="executioner"/> and returns at once.</summary>
    void Validate(Behaviour executioner, OnCheckAnythingDelegate? OnCheck);
}
