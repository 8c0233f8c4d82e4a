using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>Replaces the condition that gates every run of a task; an unset one holds.</summary>
public interface ISetStartCondition
{
    void SetStartCondition(GamePredicate predicate);

    void SetStartCondition(GamePredicateDelegate predicate);
}
