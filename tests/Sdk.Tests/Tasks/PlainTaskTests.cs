/*
 * Checks the tasks that call their callback directly inside Execute: arguments arrive unchanged,
 * the latest start condition decides, and a task can be run again. A theory builds every arity
 * through Arities, and a second test covers null callbacks.
 */
using VorlaSDK.KTaskLib;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Tasks;

public sealed class PlainTaskTests
{
    public static TheoryData<string, bool, int> Families()
    {
        var rows = new TheoryData<string, bool, int>();
        foreach (int n in Arities.Plain) rows.Add("KTask", false, n);
        foreach (int n in Arities.Arrays) rows.Add("KTaskTArray", true, n);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_run_passes_its_arguments_unchanged_and_only_when_the_latest_start_condition_holds(string family, bool arrays, int n)
    {
        var calls = new List<object?[]>();
        Delegate callback = Arities.Recorder(Arities.Callback(arrays ? "OnDoAnythingArray" : "OnDoAnything", n), calls.Add);
        object task = Arities.Make(Arities.Task(family, n), callback, null);
        object?[] args = Arities.Arguments(n, arrays);

        Arities.Call(task, "Execute", args);
        Assert.Single(calls);
        // At arity 0 the loop below checks nothing, so the length is compared on its own.
        Assert.Equal(n, calls[0].Length);
        for (int i = 0; i < n; i++)
        {
            if (arrays) Assert.Same(args[i], calls[0][i]); // the very array, not a copy
            else Assert.Equal(args[i], calls[0][i]);
        }

        var setter = (ISetStartCondition)task;
        bool open = false;
        int tests = 0;
        setter.SetStartCondition(() => { tests++; return false; });
        // The predicate reads open at each run, so flipping the variable later opens the task
        // without setting a new condition.
        setter.SetStartCondition(new GamePredicate(null, null).And(() => open));
        Arities.Call(task, "Execute", args);
        Assert.Single(calls);
        Assert.Equal(0, tests); // the first condition was replaced, not combined

        open = true;
        Arities.Call(task, "Execute", args);
        Arities.Call(task, "Execute", args);
        // One run before any condition, none while shut and two once open make 3.
        Assert.Equal(3, calls.Count); // reusable: each run tests afresh
    }

    /// <summary>
    /// There is nothing to assert on; the test passes as long as none of the three runs throws.
    /// </summary>
    [Fact]
    public void A_task_without_a_callback_runs_nothing_and_reports_nothing()
    {
        new KTask(null).Execute();
        new KTask<int>(null).Execute(1);
        new KTaskTArray<int>(null).Execute(new[] { 1 });
    }
}
