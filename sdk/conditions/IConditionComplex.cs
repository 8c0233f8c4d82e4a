namespace VorlaSDK.PredicateLib;

/// <summary>A check that hands back a predicate to evaluate; null counts as satisfied.</summary>
public interface IConditionComplex
{
    GamePredicate? Validate();
}
