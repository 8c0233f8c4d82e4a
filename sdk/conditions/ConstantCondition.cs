namespace VorlaSDK.PredicateLib;

/// <summary>
/// A designer entry for the synchronous condition lists that always gives <see cref="isTrue"/>:
/// for switching a gate on or off in data. Its class name is stored in assets; do not rename it.
/// </summary>
[Serializable]
public class ConstantCondition : ICondition, IConditionComplex
{
    /// <summary>The result the entry gives.</summary>
    public bool isTrue = true;

    /// <summary><see cref="isTrue"/>.</summary>
    public bool Validate() => isTrue;

    GamePredicate? IConditionComplex.Validate() => isTrue ? null : new GamePredicate(null, null).And(static () => false);
}
