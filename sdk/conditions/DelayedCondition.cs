using System.Collections;
using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// A designer entry for the asynchronous condition lists: reports <see cref="isTrue"/> after
/// <see cref="frames"/> frames (at once for 0). Its class name is stored in assets; do not rename it.
/// </summary>
[Serializable]
public class DelayedCondition : IConditionAsync, IConditionAsyncComplex
{
    /// <summary>The result reported.</summary>
    public bool isTrue = true;
    /// <summary>Frames to wait before reporting; 0 or less reports at once.</summary>
    public int frames;

    /// <summary>Reports <see cref="isTrue"/> after <see cref="frames"/> frames; null when it reported at once.</summary>
    public IEnumerator? Validate(Behaviour executioner, OnCheckAnythingDelegate OnCheck)
    {
        if (frames <= 0)
        {
            OnCheck(isTrue);
            return null;
        }
        return Wait(() => OnCheck(isTrue));
    }

    /// <summary>Reports <see cref="isTrue"/> as a predicate (null for true) after <see cref="frames"/> frames; null when it
    /// reported at once.</summary>
    public IEnumerator? Validate(Behaviour executioner, OnCheckAnythingComplexDelegate OnCheck)
    {
        if (frames <= 0)
        {
            OnCheck(Predicate());
            return null;
        }
        return Wait(() => OnCheck(Predicate()));
    }

    private GamePredicate? Predicate() => isTrue ? null : new GamePredicate(null, null).And(static () => false);

    private IEnumerator Wait(Action report)
    {
        for (int i = 0; i < frames; i++) yield return null;
        report();
    }
}
