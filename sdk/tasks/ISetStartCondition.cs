using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>Replaces the condition that gates every run of a task; an unset one holds.</summary>
public interface ISetStartCondition
{
    /// <summary>Gates every run on <paramref name="predicate"/>.</summary>
    void SetStartCondition(GamePredicate predicate);

    /// <summary>Gates every run on <paramref name="predicate"/>.</summary>
    void SetStartCondition(GamePredicateDelegate predicate);
}
