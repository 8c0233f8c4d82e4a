using System.Collections;
using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// An asynchronous check. Returns the routine that will report through <paramref name="OnCheck"/>
/// (the caller starts it on <paramref name="executioner"/>), or null when it reported at once or
/// never will.
/// </summary>
public interface IConditionAsync
{
    IEnumerator? Validate(Behaviour executioner, OnCheckAnythingDelegate OnCheck);
}
