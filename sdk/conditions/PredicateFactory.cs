using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>Makes condition objects from checks built in code.</summary>
public static class PredicateFactory
{
    /// <summary>A condition over one check.</summary>
    public static ICondition Get(GamePredicateDelegate predicate, Behaviour? monoDB) => new Condition(predicate, monoDB);

    /// <summary>A condition over a <see cref="GamePredicate"/>.</summary>
    public static ICondition Get(GamePredicate predicate, Behaviour? monoDB) => new ConditionComplex(predicate, monoDB);

    /// <summary>An asynchronous condition over one check.</summary>
    public static IConditionAsyncV2 Get(OnCheckAnythingAsyncDelegate condition, Behaviour? monoDB) => new ConditionAsync(condition, monoDB);
}
