using System.Collections;
using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>An asynchronous check that reports a predicate; see <see cref="IConditionAsync"/>.</summary>
public interface IConditionAsyncComplex
{
    IEnumerator? Validate(Behaviour executioner, OnCheckAnythingComplexDelegate OnCheck);
}
