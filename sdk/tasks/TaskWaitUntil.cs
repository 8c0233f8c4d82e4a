using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// A wait that ends in the first frame in which its test holds; the test is evaluated once per
/// frame. An absent predicate holds. Also a designer entry for asynchronous task lists: its
/// <see cref="condition"/> asset is the test (absent holds).
/// </summary>
[Serializable]
public class TaskWaitUntil : ITaskAsync
{
    /// <summary>The wait, built once and yielded by every run.</summary>
    [RuntimeOnly]
    public WaitInstruction? waitUntil;

    /// <summary>The test of an entry loaded from data.</summary>
    public ConditionFile? condition;

    /// <param name="RunUntilTruePredicate">The test; the wait ends in the first routine phase where it holds (null: at once).</param>
    /// <param name="monoDB">Names the debug context only; not kept.</param>
    public TaskWaitUntil(GamePredicate? RunUntilTruePredicate, Behaviour? monoDB = null)
    {
        GamePredicate? predicate = RunUntilTruePredicate;
        waitUntil = predicate is null ? Wait.Until(static () => true) : Wait.Until(predicate.Validate);
    }

    /// <param name="RunUntilTruePredicate">The test; the wait ends in the first routine phase where it holds (null: at once).</param>
    /// <param name="monoDB">Names the debug context only; not kept.</param>
    public TaskWaitUntil(GamePredicateDelegate? RunUntilTruePredicate, Behaviour? monoDB = null)
    {
        GamePredicateDelegate? predicate = RunUntilTruePredicate;
        waitUntil = predicate is null ? Wait.Until(static () => true) : Wait.Until(predicate.Invoke);
    }

    // For data files: the wait is built at the first run.
    private TaskWaitUntil()
    {
    }

    /// <summary>Waits until the condition holds, tested once per frame.</summary>
    public IEnumerator ExecuteAsync() => WaitFor(waitUntil ??= Wait.Until(() => Util.Validate(condition, null)));

    private static IEnumerator WaitFor(WaitInstruction wait)
    {
        yield return wait;
    }
}
