using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>A condition wrapping one check built in code (see <see cref="PredicateFactory"/>).</summary>
public class Condition : ICondition
{
    /// <summary>The check; null counts as satisfied.</summary>
    public GamePredicateDelegate? predicate;

    /// <summary>Debug context; not read.</summary>
    public Behaviour? monoDB;

    /// <summary>A condition over <paramref name="predicate"/>; <paramref name="monoDB"/> is the debug context.</summary>
    public Condition(GamePredicateDelegate? predicate, Behaviour? monoDB)
    {
        this.predicate = predicate;
        this.monoDB = monoDB;
    }

    /// <summary>The check's result; an absent check counts as satisfied.</summary>
    public bool Validate() => predicate is null || predicate();
}
