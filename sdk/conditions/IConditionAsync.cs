using System.Collections;
using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// An asynchronous check.
/// </summary>
public interface IConditionAsync
{
    /// <summary>
    /// Returns the routine that will report through <paramref name="OnCheck"/> (the caller starts it on
    /// <paramref name="executioner"/>), or null when it reported at once or never will.
    /// </summary>
    IEnumerator? Validate(Behaviour executioner, OnCheckAnythingDelegate OnCheck);
}
