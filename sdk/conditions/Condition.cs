using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>A condition wrapping one check built in code (see <see cref="PredicateFactory"/>).</summary>
public class Condition : ICondition
{
    public GamePredicateDelegate? predicate;

    /// <summary>Debug context; not read.</summary>
    public Behaviour? monoDB;

    public Condition(GamePredicateDelegate? predicate, Behaviour? monoDB)
    {
        this.predicate = predicate;
        this.monoDB = monoDB;
    }

    /// <summary>The check's result; an absent check counts as satisfied.</summary>
    public bool Validate() => predicate is null || predicate();
}
