/*
 * The static type of the check selects the overload and so the wrapper: Condition,
 * ConditionComplex or ConditionAsync; a bare null literal fits all three and does not compile.
 */
using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>Makes condition objects from checks built in code.</summary>
public static class PredicateFactory
{
    public static ICondition Get(GamePredicateDelegate predicate, Behaviour? monoDB) => new Condition(predicate, monoDB);

    public static ICondition Get(GamePredicate predicate, Behaviour? monoDB) => new ConditionComplex(predicate, monoDB);

    public static IConditionAsyncV2 Get(OnCheckAnythingAsyncDelegate condition, Behaviour? monoDB) => new ConditionAsync(condition, monoDB);
}
