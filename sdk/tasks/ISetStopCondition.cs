using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>Replaces the condition that ends a repeating task; an unset one holds, so the run ends before its first call.</summary>
public interface ISetStopCondition
{
    void SetStopCondition(GamePredicate predicate);

    void SetStopCondition(GamePredicateDelegate predicate);
}
