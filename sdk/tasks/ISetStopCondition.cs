using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>Replaces the condition that ends a repeating task; an unset one holds, so the run ends before its first call.</summary>
public interface ISetStopCondition
{
    /// <summary>Ends a tickable run once <paramref name="predicate"/> holds.</summary>
    void SetStopCondition(GamePredicate predicate);

    /// <summary>Ends a tickable run once <paramref name="predicate"/> holds.</summary>
    void SetStopCondition(GamePredicateDelegate predicate);
}
