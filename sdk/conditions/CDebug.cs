using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// Debug checks of the predicate library, with <c>monoDB</c>-style report contexts.
/// They are deliberately empty: the library raises nothing and logs nothing, and nothing calls them.
/// </summary>
public static class CDebug
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public static void Throw(string msg, Behaviour? monoDB) { }

    public static void CheckFactory(object? obj, Behaviour? monoDB) { }

    public static void CheckClonedObject(object? obj, Behaviour? monoDB) { }

    public static void CheckBeforeRemoving<T>(List<T>? behaviourList, T behaviourToBeRemoved, Behaviour? monoDB) { }

    public static void CheckCondition(object? condition, Behaviour? monoDB) { }

    public static void CheckPredicateGeneral(GamePredicate? predicate, Behaviour? monoDB) { }
#pragma warning restore CS1591
}
