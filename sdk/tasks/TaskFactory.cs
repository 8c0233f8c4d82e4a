using Engine;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// Where code gets task factories and waits. (With implicit usings, name it through the namespace or
/// an alias: System.Threading.Tasks has a TaskFactory too.)
/// </summary>
public static class TaskFactory
{
    /// <summary>A factory of plain tasks.</summary>
    public static NormalFactory Get(Behaviour? monoDB) => new();

    /// <summary>A factory of asynchronous tasks that run on <paramref name="executioner"/>.</summary>
    public static AsyncFactory GetAsync(Behaviour? executioner, bool waitForCompletion) => new(executioner, waitForCompletion);

    /// <summary>A factory of tickable tasks that run on <paramref name="executioner"/>.</summary>
    public static TickableFactory GetTickable(Behaviour? executioner, bool waitForCompletion) => new(executioner, waitForCompletion);

    /// <summary>A wait of one frame.</summary>
    public static ITaskAsync GetWaitable(Behaviour? monoDB) => new TaskWaitAFrame();

    /// <summary>A wait of <paramref name="frameInterval"/> frames (none when 0 or less).</summary>
    public static ITaskAsync GetWaitable(int frameInterval, Behaviour? monoDB) => new TaskWaitFrames(frameInterval, monoDB);

    /// <summary>A wait of <paramref name="secondInterval"/> seconds of scaled time, or of real time.</summary>
    public static ITaskAsync GetWaitable(float secondInterval, bool isRealtime, Behaviour? monoDB) => new TaskWaitSec(secondInterval, isRealtime, monoDB);

    /// <summary>A wait that ends when <paramref name="predicate"/> validates, tested once per frame.</summary>
    public static ITaskAsync GetWaitable(GamePredicate predicate, Behaviour? monoDB) => new TaskWaitUntil(predicate, monoDB);

    /// <summary>A wait that ends when <paramref name="predicate"/> returns true, tested once per frame.</summary>
    public static ITaskAsync GetWaitable(GamePredicateDelegate predicate, Behaviour? monoDB) => new TaskWaitUntil(predicate, monoDB);
}
