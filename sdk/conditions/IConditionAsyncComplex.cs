using System.Collections;
using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>An asynchronous check that reports a predicate; see <see cref="IConditionAsync"/>.</summary>
public interface IConditionAsyncComplex
{
    /// <summary>Returns the routine that will report a predicate (null: satisfied) through <paramref name="OnCheck"/> (the
    /// caller starts it on <paramref name="executioner"/>), or null when it reported at once or never will.</summary>
    IEnumerator? Validate(Behaviour executioner, OnCheckAnythingComplexDelegate OnCheck);
}
