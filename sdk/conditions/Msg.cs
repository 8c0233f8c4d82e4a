/*
 * Supplies fixed error texts as compile-time constants, so an assembly that uses one carries its
 * own copy and must be rebuilt to pick up changed wording.
 */
namespace VorlaSDK.PredicateLib;

/// <summary>The predicate library's error texts.</summary>
public static class Msg
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public const string NullFactoryErr = " Factory can not be null! ";
    public const string NullConditionErr = " Condition interface object is null! ";
    public const string NullPredicateErr = " Predicate is null or empty! ";
    public const string CloneErr = " Condition asset clone failure! ";
    /// <summary>
    /// Despite the name, this text reports a duplicate: the behaviour being added is already in the
    /// asset.
    /// </summary>
    public const string NotExistFlagErr = " You are trying to add a condition behaviour which already exists in the asset! This is something impossible! ";
    public const string EmptyBehaviourListWhileRemovingErr = " Can not remove behaviour from a list that is already empty! ";
#pragma warning restore CS1591
}
