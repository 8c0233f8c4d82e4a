namespace VorlaSDK.PredicateLib;

/// <summary>A check that hands back a predicate to evaluate; null counts as satisfied.</summary>
public interface IConditionComplex
{
    /// <summary>The predicate to evaluate, or null when the condition holds.</summary>
    GamePredicate? Validate();
}
