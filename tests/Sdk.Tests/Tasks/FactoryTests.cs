/*
 * Checks that the normal, async and tickable task factories return the right task type, hand the
 * same object out as its condition setters, and pass on their settings. The main theory calls each
 * generic operation by reflection, using Arities for the types and callbacks. The other tests call
 * typed operations and run the tasks, one of them with factories loaded from JSON as fields of a
 * behaviour.
 */
using System.Collections;
using Engine;
using Engine.Routines;
using Vorla.Testing;
using VorlaSDK.KTaskLib;
using TaskFactory = VorlaSDK.KTaskLib.TaskFactory;

namespace Sdk.Tests.Tasks;

public sealed class FactoryTests
{
    private readonly TaskKit _kit = new();

    public static TheoryData<string, string, string, int> Operations()
    {
        // Five families over nine plain arities and five over eight array arities make 85 rows.
        var rows = new TheoryData<string, string, string, int>();
        foreach (int n in Arities.Plain)
        {
            rows.Add("normal", "GetTask", "KTask", n);
            rows.Add("async", "GetTask", "KTaskAsync", n);
            rows.Add("tickable", "GetTask", "KTaskEveryFrame", n);
            rows.Add("tickable", "GetTask", "KTaskEveryXFrame", n);
            rows.Add("tickable", "GetTask", "KTaskEveryXSecond", n);
        }
        foreach (int n in Arities.Arrays)
        {
            rows.Add("normal", "GetTaskTArray", "KTaskTArray", n);
            rows.Add("async", "GetTaskTArray", "KTaskAsyncTArray", n);
            rows.Add("tickable", "GetTaskTArray", "KTaskEveryFrameTArray", n);
            rows.Add("tickable", "GetTaskTArray", "KTaskEveryXFrameTArray", n);
            rows.Add("tickable", "GetTaskTArray", "KTaskEveryXSecondTArray", n);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_hands_back_its_task_as_its_condition_setters_with_the_factorys_settings(string factoryKind, string operation, string family, int n)
    {
        bool arrays = operation.EndsWith("TArray");
        object factory = factoryKind switch
        {
            "normal" => TaskFactory.Get(_kit.Host),
            "async" => TaskFactory.GetAsync(_kit.Host, false),
            _ => TaskFactory.GetTickable(_kit.Executioner, false),
        };
        // Joins the two choices: an async array operation, for instance, needs
        // "OnDoAnythingAsyncArray".
        string callbackName = (factoryKind == "async" ? "OnDoAnythingAsync" : "OnDoAnything") + (arrays ? "Array" : "");
        Delegate callback = Arities.Recorder(Arities.Callback(callbackName, n), _ => { });
        // The interval arguments: 2 frames, or real time with 0.5 seconds. "KTaskEveryFrame"
        // contains neither marker and gets none.
        object?[] extra = family.Contains("XFrame") ? new object?[] { 2 } : family.Contains("XSecond") ? new object?[] { true, 0.5f } : Array.Empty<object?>();

        // The leading nulls are places for out parameters, one start setter and, for tickable
        // tasks, a stop setter. Invoke writes the results back into this array.
        object?[] args = factoryKind switch
        {
            "normal" => new object?[] { null, callback },
            "async" => new object?[] { null, callback, _kit.Executioner },
            _ => new object?[] { null, null }.Concat(extra).Append(callback).ToArray(),
        };
        // The tickable operations share a name, so the argument count picks the overload: 3 for
        // every frame, 4 for a frame interval, 5 for a seconds interval.
        object task = Arities.GenericMethod(factory.GetType(), operation, n, args.Length).Invoke(factory, args)!;

        Assert.Equal(Arities.Task(family, n), task.GetType());
        Assert.Same(task, args[0]);
        if (factoryKind == "tickable") Assert.Same(task, args[1]);
        // The remaining checks read a wait flag and an executioner, which are only examined for
        // the other two kinds.
        if (factoryKind == "normal") return;

        // The closed type differs from row to row, so the members are looked up at run time.
        dynamic made = task;
        Assert.False((bool)made.waitForCompletion);
        Assert.Same(_kit.Executioner, (Behaviour)made.executioner); // async: the one given; tickable: the factory's
        if (family.Contains("XFrame")) Assert.Equal(2, (int)made.frameInterval);
        if (family.Contains("XSecond")) Assert.True((bool)made.isRealtime);
    }

    [Fact]
    public void An_async_operation_given_no_executioner_uses_the_factorys()
    {
        // The final null is the executioner argument; the body can run only because the factory
        // supplies its own.
        KTaskAsync<int> task = TaskFactory.GetAsync(_kit.Executioner, true).GetTask<int>(out ISetStartCondition setter, x => _kit.Frames("body" + x, 1), null);
        setter.SetStartCondition(() => true);
        Routine run = _kit.Start(task.ExecuteAsync(7));
        _kit.Step();
        // The factory waits for completion, so the run ends together with its one-frame body.
        Assert.True(run.IsDone);
        Assert.Equal(new[] { "0:body7:start", "1:body7:end" }, _kit.Journal);
    }

    [Fact]
    public void Factories_load_as_plain_records_of_a_behaviours_data_and_make_working_tasks()
    {
        // The two references are written differently, one naming only the object and one also its
        // component, yet both must resolve to the same RoutineHost.
        using var content = new TaskContent(("scenes/main.json", """
            {"objects": [
              {"id": "runner", "name": "Runner", "components": [{"type": "RoutineHost"}]},
              {"name": "Factories", "components": [{"type": "TaskFactoryHolder", "fields": {
                "normal": {},
                "async": {"executioner": {"ref": "runner"}, "waitForCompletion": true},
                "tickable": {"executioner": {"ref": "runner", "component": "RoutineHost"}, "waitForCompletion": false}}}]}
            ]}
            """));
        World world = content.Boot("main");
        var holder = world.FindFirst<TaskFactoryHolder>()!;
        RoutineHost runner = world.FindObject("Runner")!.GetComponent<RoutineHost>()!;
        Assert.Same(runner, holder.async!.executioner);
        Assert.True(holder.async.waitForCompletion);
        Assert.Same(runner, holder.tickable!.executioner);

        world.Step();
        var calls = new List<string>();
        // A normal task runs within the call, so its entry comes first, before any tick.
        holder.normal!.GetTask<string>(out _, s => calls.Add("normal " + s)).Execute("now");
        // With an interval of 2 the ticks fall on frames 0 and 2; the stop condition holds from
        // frame 4, so no third tick is recorded.
        KTaskEveryXFrame<string> every = holder.tickable.GetTask<string>(out _, out ISetStopCondition stop, 2, s => calls.Add($"{world.Time.FrameCount} tick {s}"));
        stop.SetStopCondition(() => world.Time.FrameCount >= 4);
        Routine run = runner.StartRoutine(every.ExecuteAsync("x"));
        Assert.True(run.IsDone); // the factory's waitForCompletion is false
        // Six more frames pass the stopping point, which shows that the ticks outlive the finished
        // run and then really end.
        world.Step(6);
        Assert.Equal(new[] { "normal now", "0 tick x", "2 tick x" }, calls);
    }
}
