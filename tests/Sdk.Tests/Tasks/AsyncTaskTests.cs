/*
 * Checks how asynchronous tasks run a callback's routine on an executioner behaviour, and when the
 * outer run made by ExecuteAsync ends. Theories build each arity by reflection through Arities,
 * while single cases use the typed classes directly. Every test starts its runs through a TaskKit,
 * steps the frames, then compares the journal, whose entries begin with the frame number, and the
 * exceptions the kit collected.
 */
using System.Collections;
using Engine.Routines;
using VorlaSDK.KTaskLib;

namespace Sdk.Tests.Tasks;

public sealed class AsyncTaskTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every row starts with its own kit and an
    /// empty journal.
    /// </summary>
    private readonly TaskKit _kit = new();

    public static TheoryData<string, bool, int, bool> Families()
    {
        // Nine plain arities and eight array ones, each with waiting on and off, make 34 rows.
        var rows = new TheoryData<string, bool, int, bool>();
        foreach (bool wait in new[] { true, false })
        {
            foreach (int n in Arities.Plain) rows.Add("KTaskAsync", false, n, wait);
            foreach (int n in Arities.Arrays) rows.Add("KTaskAsyncTArray", true, n, wait);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void The_run_starts_the_callbacks_routine_on_the_executioner_and_waits_for_it_only_when_asked(string family, bool arrays, int n, bool waitForCompletion)
    {
        var calls = new List<object?[]>();
        // The recorder stores the arguments, then returns a three-frame routine as the body.
        Delegate callback = Arities.Recorder(Arities.Callback(arrays ? "OnDoAnythingAsyncArray" : "OnDoAnythingAsync", n), calls.Add, () => _kit.Frames("body", 3));
        object task = Arities.Make(Arities.Task(family, n), waitForCompletion, callback, _kit.Executioner);
        object?[] args = Arities.Arguments(n, arrays);

        Routine outer = _kit.Start((IEnumerator)Arities.Call(task, "ExecuteAsync", args)!);
        // Checked before any step: starting the run already calls the callback in the same frame.
        Assert.Single(calls);
        Assert.Equal(args, calls[0]);
        // A run that doesn't wait is done by now, though its body still has three frames to go.
        Assert.Equal(!waitForCompletion, outer.IsDone);

        _kit.Step(3);
        Assert.Equal(new[] { "0:body:start", "3:body:end" }, _kit.Journal);
        Assert.True(outer.IsDone); // a waiting run ends in the frame its body ends
    }

    /// <summary>
    /// Deactivating the executioner's object stops the body before its end entry is written. The
    /// waiting run must notice this, or it would hang for good.
    /// </summary>
    [Fact]
    public void The_body_belongs_to_the_executioner_and_a_waiting_run_ends_when_it_is_cut()
    {
        var task = new KTaskAsync(true, () => _kit.Frames("body", 10), _kit.Executioner);
        Routine outer = _kit.Start(task.ExecuteAsync());
        _kit.Step(2);
        _kit.Executioner.SceneObject.SetActive(false);
        _kit.Step();
        Assert.True(outer.IsDone);
        Assert.Equal(new[] { "0:body:start" }, _kit.Journal);
    }

    [Fact]
    public void The_start_condition_is_tested_when_the_run_first_runs_not_when_it_is_made()
    {
        bool open = false;
        var task = new KTaskAsync<string>(false, s => _kit.Frames(s, 1), _kit.Executioner);
        task.SetStartCondition(() => open);
        // The condition is still false here. It turns true before the start, so the body runs; a
        // test made at this call would have refused it.
        IEnumerator run = task.ExecuteAsync("late");
        open = true;
        _kit.Start(run);
        Assert.Equal(new[] { "0:late:start" }, _kit.Journal);

        // The second run starts with the condition false, so "shut" never appears, while the first
        // body still ends in frame 1.
        open = false;
        _kit.Start(task.ExecuteAsync("shut"));
        _kit.Step(2);
        Assert.Equal(new[] { "0:late:start", "1:late:end" }, _kit.Journal);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_waiting_run_whose_callbacks_routine_throws_is_faulted_too(bool waitForCompletion, bool faulted)
    {
        // Yields once before throwing, so a run that doesn't wait has already finished unfaulted
        // when the error comes.
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("body broke");
        }
        Routine run = _kit.Start(new KTaskAsync(waitForCompletion, Broken, _kit.Executioner).ExecuteAsync());
        _kit.Step(2);
        Assert.True(run.IsDone);
        Assert.Equal(faulted, run.Faulted);
        // Exactly one report in both cases: a waiting run takes on the fault without logging the
        // exception a second time.
        Assert.Single(_kit.Exceptions, e => e.Contains("body broke"));
    }

    [Fact]
    public void A_missing_callback_or_routine_ends_the_run_at_once()
    {
        Assert.True(_kit.Start(new KTaskAsync(true, null, _kit.Executioner).ExecuteAsync()).IsDone);
        // Here the callback exists but returns null instead of a routine, which counts as nothing
        // to wait for.
        Assert.True(_kit.Start(new KTaskAsync<int>(true, _ => null!, _kit.Executioner).ExecuteAsync(1)).IsDone);
        Assert.Empty(_kit.Exceptions);
    }

    [Fact]
    public void A_run_needs_a_live_executioner()
    {
        var orphan = new KTaskAsync(true, () => _kit.Frames("never", 1), null);
        // The call to ExecuteAsync itself throws, before anything starts or enumerates the run.
        Assert.Equal(Msg.NoExecutionerMonoErr, Assert.Throws<InvalidOperationException>(() => orphan.ExecuteAsync()).Message);

        // A destroyed executioner is refused just like a null one, even for a run that wouldn't
        // wait.
        _kit.World.DestroyImmediate(_kit.Executioner);
        var gone = new KTaskAsyncTArray<int>(false, _ => _kit.Frames("never", 1), _kit.Executioner);
        Assert.Equal(Msg.NoExecutionerMonoErr, Assert.Throws<InvalidOperationException>(() => gone.ExecuteAsync(new[] { 1 })).Message);
        Assert.Empty(_kit.Journal);
    }

    public static TheoryData<string, bool, int> Forms()
    {
        var rows = new TheoryData<string, bool, int>();
        foreach (int n in Arities.Plain) rows.Add("KTaskAsync", false, n);
        foreach (int n in Arities.Arrays) rows.Add("KTaskAsyncTArray", true, n);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Without_an_executioner_only_a_run_that_would_start_its_callback_is_refused(string family, bool arrays, int n)
    {
        int calls = 0;
        Delegate callback = Arities.Recorder(Arities.Callback(arrays ? "OnDoAnythingAsyncArray" : "OnDoAnythingAsync", n), _ => calls++, () => _kit.Frames("body", 1));
        object?[] args = Arities.Arguments(n, arrays);
        // A false start condition means the callback would not start, so the missing executioner
        // doesn't matter.
        object shut = Arities.Make(Arities.Task(family, n), true, callback, null);
        ((ISetStartCondition)shut).SetStartCondition(() => false);
        object empty = Arities.Make(Arities.Task(family, n), true, null, null);
        // Has a callback and no condition to hold it back, so this is the one that must throw.
        object real = Arities.Make(Arities.Task(family, n), true, callback, null);

        Assert.True(_kit.Start((IEnumerator)Arities.Call(shut, "ExecuteAsync", args)!).IsDone);
        Assert.True(_kit.Start((IEnumerator)Arities.Call(empty, "ExecuteAsync", args)!).IsDone);
        Assert.Equal(Msg.NoExecutionerMonoErr, Assert.Throws<InvalidOperationException>(() => Arities.Call(real, "ExecuteAsync", args)).Message);

        _kit.Step(2);
        // Stepping on shows that nothing was started late by any of the three tasks.
        Assert.Equal(0, calls);
        Assert.Empty(_kit.Journal);
        Assert.Empty(_kit.Exceptions);
    }
}
