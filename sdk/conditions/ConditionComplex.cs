using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>A condition wrapping a <see cref="GamePredicate"/> built in code.</summary>
public class ConditionComplex : ICondition
{
    /// <summary>The predicate; null counts as satisfied.</summary>
    public GamePredicate? predicate;

    /// <summary>Debug context; not read.</summary>
    public Behaviour? monoDB;

    /// <summary>A condition over <paramref name="predicate"/>; <paramref name="monoDB"/> is the debug context.</summary>
    public ConditionComplex(GamePredicate? predicate, Behaviour? monoDB)
    {
        this.predicate = predicate;
        this.monoDB = monoDB;
    }

    /// <summary>The predicate's result; an absent predicate counts as satisfied.</summary>
    public bool Validate() => predicate is null || predicate.Validate();
}
