using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>Condition helpers shared by the task library. An absent condition holds.</summary>
public static class Util
{
    /// <summary>Whether <paramref name="condition"/> holds; an absent one holds.</summary>
    public static bool Validate(ICondition? condition, Behaviour? monoDB) => condition is null || condition.Validate();

    /// <summary>A destroyed asset counts as absent.</summary>
    public static bool Validate(ConditionFile? condition, Behaviour? monoDB) => !condition.Exists() || condition.Validate();

    /// <summary>Sets <paramref name="conditionIC"/> to a condition over <paramref name="predicate"/>.</summary>
    public static void SetCondition(ref ICondition? conditionIC, GamePredicate predicate, Behaviour? monoDB) => conditionIC = PredicateFactory.Get(predicate, monoDB);

    /// <summary>Sets <paramref name="conditionIC"/> to a condition over <paramref name="predicate"/>.</summary>
    public static void SetCondition(ref ICondition? conditionIC, GamePredicateDelegate predicate, Behaviour? monoDB) => conditionIC = PredicateFactory.Get(predicate, monoDB);

    /// <summary>A run that ends at its first step, for a task that has nothing to start.</summary>
    internal static IEnumerator Ended()
    {
        yield break;
    }

    /// <summary>An empty list entry: no reference, or an engine object that was destroyed.</summary>
    internal static bool IsEmpty([NotNullWhen(false)] object? entry) => entry is null || entry is EngineObject { IsDestroyed: true };
}
