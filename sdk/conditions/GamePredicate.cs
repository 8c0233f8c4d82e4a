using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// A chainable AND / OR list of checks built in code:
/// <c>new GamePredicate(transform, this).And(IsGrounded).Or(IsCheating)</c>.
/// With only an AND list the checks run until the first false one; with only an OR list until the
/// first true one; with both, both lists are evaluated (each with its own early exit) and the
/// results are OR-ed. No list means satisfied.
/// </summary>
[Serializable]
public class GamePredicate
{
    /// <summary>The checks that must all hold.</summary>
    public List<GamePredicateDelegate>? andCondition;
    /// <summary>The checks of which one must hold.</summary>
    public List<GamePredicateDelegate>? orConditions;

    /// <summary>Debug context given at construction.</summary>
    public Transform? trDB;

    /// <summary>Debug context given at construction.</summary>
    public Behaviour? monoDB;

    /// <summary>An empty predicate (satisfied); the arguments are the debug context.</summary>
    public GamePredicate(Transform? transformForDebug, Behaviour? scriptRefForDebug)
    {
        trDB = transformForDebug;
        monoDB = scriptRefForDebug;
    }

    /// <summary>Adds a check that must hold; returns this predicate for chaining.</summary>
    public GamePredicate And(GamePredicateDelegate condition)
    {
        (andCondition ??= new List<GamePredicateDelegate>()).Add(condition);
        return this;
    }

    /// <summary>Adds a check of which one must hold; returns this predicate for chaining.</summary>
    public GamePredicate Or(GamePredicateDelegate condition)
    {
        (orConditions ??= new List<GamePredicateDelegate>()).Add(condition);
        return this;
    }

    /// <summary>Removes every check; the predicate is satisfied again.</summary>
    public GamePredicate RemoveAllConditions()
    {
        andCondition = null;
        orConditions = null;
        return this;
    }

    /// <summary>Evaluates the checks as the type's summary describes.</summary>
    public bool Validate()
    {
        if (andCondition is null && orConditions is null) return true;
        if (orConditions is null) return AllHold(andCondition!);
        if (andCondition is null) return AnyHolds(orConditions);
        // Both lists run, so that side effects of the OR checks happen whatever the AND part says.
        bool all = AllHold(andCondition);
        bool any = AnyHolds(orConditions);
        return all || any;
    }

    private static bool AllHold(List<GamePredicateDelegate> checks)
    {
        for (int i = 0; i < checks.Count; i++)
        {
            GamePredicateDelegate? check = checks[i];
            if (check is not null && !check()) return false;
        }
        return true;
    }

    private static bool AnyHolds(List<GamePredicateDelegate> checks)
    {
        for (int i = 0; i < checks.Count; i++)
        {
            GamePredicateDelegate? check = checks[i];
            if (check is not null && check()) return true;
        }
        return false;
    }
}
