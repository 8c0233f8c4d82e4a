/*
 * Checks how a task asset runs in its Normal, Async and Tickable modes, frame by frame, in a
 * stepped world. A typical test creates an asset, fills its task lists and conditions, and calls
 * GetPrepared to get a runtime copy. It then runs that copy with Execute, or starts the routine
 * from ExecuteAsync on the kit's host, steps the world and compares the journal of "frame:what"
 * entries. Order matters: handlers are attached to the copy before it runs, and stop switches are
 * flipped between steps, so the frame of the flip decides the expected result. Other tests cover
 * refusals, the generic forms and assets loaded from JSON.
 */
using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;
using VorlaSDK.KTaskLib;
using VorlaSDK.PredicateLib;
using Msg = VorlaSDK.KTaskLib.Msg;

namespace Sdk.Tests.Tasks;

public sealed class TaskAssetTests
{
    /// <summary>
    /// Helpers and tests share this kit's world and journal. Expected entries count from frame 0,
    /// so a test must start its run before it steps the world.
    /// </summary>
    private readonly TaskKit _kit = new();

    /// <summary>
    /// Wraps one switch in a condition asset and hands the switch out as well. Tests flip it after
    /// GetPrepared and the running copy obeys, so they rely on the copy still reading this same
    /// entry.
    /// </summary>
    private static ConditionAsset Switch(bool isTrue, out TaskTestSwitch entry)
    {
        var asset = DataAsset.Create<ConditionAsset>();
        entry = new TaskTestSwitch { isTrue = isTrue };
        asset.conditions!.Add(entry);
        return asset;
    }

    /// <summary>
    /// The frame in the journal is read when the task runs, not when it is built here.
    /// </summary>
    private KTask Note(string what) => new(() => _kit.Note(what));

    /// <summary>
    /// The leading false means that the entry's own run does not wait for its body. The run is over
    /// at once while the body goes on upon the executioner for the given number of frames.
    /// </summary>
    private KTaskAsync Body(string name, int frames) => new(false, () => _kit.Frames(name, frames), _kit.Executioner);

    /// <summary>
    /// A failed start condition skips the tasks but still counts as a finish: the journal lacks
    /// "task", yet it holds the callback and then the event, both in frame 0.
    /// </summary>
    [Fact]
    public void A_normal_asset_whose_start_condition_fails_still_finishes_at_once()
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasks!.Add(Note("task"));
        asset.startCondition = Switch(false, out _);
        TaskAsset copy = asset.GetPrepared(_kit.Host);
        copy.OnFinish += () => _kit.Note("event");

        copy.Execute(() => _kit.Note("callback"));
        Assert.Equal(new[] { "0:callback", "0:event" }, _kit.Journal);
    }

    /// <summary>
    /// The null between the two tasks neither throws nor costs a frame: a, b and the finish
    /// callback all land in frame 0, in list order.
    /// </summary>
    [Fact]
    public void A_normal_asset_runs_every_entry_in_order_skipping_empty_ones()
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasks!.AddRange(new ITask?[] { Note("a"), null, Note("b") });
        asset.GetPrepared(_kit.Host).Execute(() => _kit.Note("done"));
        Assert.Equal(new[] { "0:a", "0:b", "0:done" }, _kit.Journal);
    }

    /// <summary>
    /// With waiting, A spans frames 0 to 2, B starts in the frame A ends and spans 2 to 4, and the
    /// finish comes at 4. Without it, both bodies start in frame 0 and the finish is noted before
    /// either ends in frame 2.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "0:A:start", "2:A:end", "2:B:start", "4:B:end", "4:finish" })]
    [InlineData(false, new[] { "0:A:start", "0:B:start", "0:finish", "2:A:end", "2:B:end" })]
    public void An_async_asset_runs_its_entries_one_after_another_only_when_it_waits(bool waitForCompletion, string[] expected)
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Async;
        asset.waitForCompletion = waitForCompletion;
        // The entries' own runs wait for their bodies, so the asset's flag alone decides the chaining.
        asset.asyncTasks!.Add(new KTaskAsync(true, () => _kit.Frames("A", 2), _kit.Executioner));
        // An empty async entry must not cost a frame either. In the waiting row B starts in frame
        // 2, the very frame in which A ends.
        asset.asyncTasks.Add(null);
        asset.asyncTasks.Add(new KTaskAsync(true, () => _kit.Frames("B", 2), _kit.Executioner));
        TaskAsset copy = asset.GetPrepared(_kit.Host);

        copy.Execute(() => _kit.Note("finish"));
        // Five frames go past the last expected entry at frame 4, so a late or repeated finish
        // would show in the journal.
        _kit.Step(5);
        Assert.Equal(expected, _kit.Journal);
    }

    /// <summary>
    /// As an iterator it does nothing until it is first advanced. It then notes its start, so the
    /// journal tells a body that broke from one that never ran. With framesFirst 0 it throws in
    /// that first advance; with 2, started in frame 0, it throws in frame 2.
    /// </summary>
    private IEnumerator Failing(string name, int framesFirst)
    {
        _kit.Note(name + ":start");
        for (int i = 0; i < framesFirst; i++) yield return null;
        throw new InvalidOperationException(name + " broke");
    }

    /// <summary>
    /// The last arm takes any other text, here "has no executioner". Its body is never started,
    /// which is why that row expects an empty journal.
    /// </summary>
    private ITaskAsync FailingEntry(string kind) => kind switch
    {
        "fails later" => new KTaskAsync(true, () => Failing("A", 2), _kit.Executioner),
        "fails at once" => new KTaskAsync(true, () => Failing("A", 0), _kit.Executioner),
        _ => new KTaskAsync(true, () => Failing("A", 0), null), // refused when its run is asked for
    };

    /// <summary>
    /// A failure in the entry's first advance stops the pass even when the asset does not wait,
    /// because it happens while the entry is being started. Only "fails later" without waiting gets
    /// as far as B: the run finishes in frame 0, B ends in frame 1 and A breaks in frame 2.
    /// </summary>
    [Theory]
    [InlineData("fails later", true, new[] { "0:A:start" }, false)]
    [InlineData("fails at once", true, new[] { "0:A:start" }, false)]
    [InlineData("fails at once", false, new[] { "0:A:start" }, false)]
    [InlineData("has no executioner", true, new string[0], false)]
    // Not waited for, a later failure is not the run's: it has gone on and finished by then.
    [InlineData("fails later", false, new[] { "0:A:start", "0:B:start", "0:finish", "0:event", "1:B:end" }, true)]
    public void An_async_entry_that_fails_stops_the_pass_without_a_finish_and_faults_the_run(string kind, bool waitForCompletion, string[] expected, bool finishes)
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Async;
        asset.waitForCompletion = waitForCompletion;
        asset.asyncTasks!.Add(FailingEntry(kind));
        // B is the probe for whether the pass went on: its start may appear only in the row where
        // the run gets past A.
        asset.asyncTasks.Add(Body("B", 1));
        TaskAsset copy = asset.GetPrepared(_kit.Host);
        copy.OnFinish += () => _kit.Note("event");

        // The run is started on the host while the bodies run on the executioner, so Faulted below
        // tells whether the failure travelled from the entry to the asset's run.
        Routine run = _kit.Start(copy.ExecuteAsync(() => _kit.Note("finish")));
        _kit.Step(4);

        Assert.Equal(expected, _kit.Journal);
        Assert.True(run.IsDone);
        Assert.Equal(!finishes, run.Faulted);
        // The failure must be logged once, not again by each routine it passes through. This also
        // holds in the row whose run has already finished, where the error is still reported.
        string error = Assert.Single(_kit.Exceptions);
        Assert.Contains(kind == "has no executioner" ? Msg.NoExecutionerMonoErr.Trim() : "A broke", error);
    }

    /// <summary>
    /// The task succeeds in frame 0 and throws in frame 1. Four steps leave room for more calls, so
    /// a count of 2 proves that the cycle stopped, and the empty journal proves that neither the
    /// finish callback nor the event was raised.
    /// </summary>
    [Fact]
    public void A_tickable_task_that_throws_ends_the_cycle_without_a_finish_and_faults_the_run()
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Tickable;
        int calls = 0;
        asset.tasks!.Add(new KTask(() =>
        {
            if (++calls == 2) throw new InvalidOperationException("tick broke");
        }));
        // The stop condition must exist and stay false: a true one would end the cycle before the
        // second call.
        asset.stopCondition = Switch(false, out _);
        TaskAsset copy = asset.GetPrepared(_kit.Host);
        copy.OnFinish += () => _kit.Note("event");

        Routine run = _kit.Start(copy.ExecuteAsync(() => _kit.Note("finish")));
        _kit.Step(4);

        Assert.Equal(2, calls);
        Assert.True(run.Faulted);
        Assert.Empty(_kit.Journal);
        Assert.Single(_kit.Exceptions, e => e.Contains("tick broke"));
    }

    /// <summary>
    /// The asset's entry breaks in frame 2, and the fault has to pass through the asset's run into
    /// the scheduler. After that neither the run's finish, nor the job's completion callback, nor
    /// the next job may be noted, and the exception is logged a single time.
    /// </summary>
    [Fact]
    public void A_failed_run_scheduled_as_a_job_stops_the_scheduler_there_and_reports_once()
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Async;
        asset.asyncTasks!.Add(FailingEntry("fails later"));
        TaskAsset copy = asset.GetPrepared(_kit.Host);
        var scheduler = new VorlaSDK.CoreDataLib.FSerialTaskScheduler(_kit.Host);
        scheduler.ScheduleTask(copy.ExecuteAsync(() => _kit.Note("finish")), () => _kit.Note("job complete"), "asset", 0);
        scheduler.ScheduleTask(() => _kit.Note("next job"), "after", 1);

        scheduler.PushForExecution();
        _kit.Step(5);

        Assert.Equal(new[] { "0:A:start" }, _kit.Journal);
        Assert.True(scheduler.IsFaulted);
        Assert.Single(_kit.Exceptions);
    }

    /// <summary>
    /// The switch turns true after frame 2, and each task is followed by a wait. Update runs A
    /// again in frame 2, so that pass still owes B in frame 3 and the stop is seen in frame 4. The
    /// two intervals run B in frame 3 and see the stop in frame 6; 0.04 s is 2.4 frames, which ends
    /// on the third.
    /// </summary>
    public static TheoryData<TickableType, string[]> Rhythms() => new()
    {
        { TickableType.Update, new[] { "0:A", "1:B", "2:A", "3:B", "4:finish" } },
        { TickableType.XFrames, new[] { "0:A", "3:B", "6:finish" } },
        { TickableType.XSeconds, new[] { "0:A", "3:B", "6:finish" } },
    };

    [Theory]
    [MemberData(nameof(Rhythms))]
    public void A_tickable_asset_waits_its_rhythm_after_each_task_and_tests_the_stop_condition_only_between_passes(TickableType rhythm, string[] expected)
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Tickable;
        asset.tickableType = rhythm;
        asset.frameInterval = 3;
        asset.secondInterval = 0.04f; // 2.4 frames of 1/60 s
        asset.tasks!.AddRange(new ITask?[] { Note("A"), Note("B") });
        asset.stopCondition = Switch(false, out TaskTestSwitch stop);
        TaskAsset copy = asset.GetPrepared(_kit.Host);

        copy.Execute(() => _kit.Note("finish"));
        _kit.Step(2);
        stop.isTrue = true; // true before B runs, yet B runs: the pass is not cut
        _kit.Step(5);
        Assert.Equal(expected, _kit.Journal);
    }

    /// <summary>
    /// The first tick runs inside the start, before the finish is noted, so both carry frame 0. The
    /// cycle then ticks in frames 1 and 2 and sees the stop in frame 3, without noting a second
    /// finish.
    /// </summary>
    [Fact]
    public void A_tickable_asset_without_waitForCompletion_finishes_at_once_while_its_cycle_goes_on()
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Tickable;
        asset.waitForCompletion = false;
        asset.tasks!.Add(Note("tick"));
        asset.stopCondition = Switch(false, out TaskTestSwitch stop);
        Routine run = _kit.Start(asset.GetPrepared(_kit.Host).ExecuteAsync(() => _kit.Note("finish")));
        Assert.True(run.IsDone);
        _kit.Step(2);
        stop.isTrue = true;
        _kit.Step(2);
        Assert.Equal(new[] { "0:tick", "0:finish", "1:tick", "2:tick" }, _kit.Journal);
    }

    /// <summary>
    /// With nothing but empty entries no task brings a wait with it, so the pass itself must yield
    /// a frame. If it did not, the cycle would spin inside one step and the world would never reach
    /// the flip of the stop switch.
    /// </summary>
    [Fact]
    public void A_tickable_pass_of_empty_entries_gives_the_frame_back()
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Tickable;
        asset.tasks!.AddRange(new ITask?[] { null, null });
        asset.stopCondition = Switch(false, out TaskTestSwitch stop);
        Routine run = _kit.Start(asset.GetPrepared(_kit.Host).ExecuteAsync(() => _kit.Note("finish")));
        _kit.Step(3);
        Assert.False(run.IsDone);
        stop.isTrue = true;
        _kit.Step();
        Assert.Equal(new[] { "4:finish" }, _kit.Journal);
    }

    /// <summary>
    /// Runs share neither lists, events nor progress. The first copy starts in frame 0, and in
    /// frame 1 the second copy and a second run of the first both start, so the two-frame bodies
    /// end in frames 2, 3 and 3.
    /// </summary>
    [Fact]
    public void Two_prepared_copies_run_independently_and_each_raises_its_own_event()
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Async;
        asset.asyncTasks!.Add(Body("body", 2));
        // Subscribed before preparing and absent from the expected journal: a copy does not take
        // over the handlers of the asset it was made from.
        asset.OnFinish += () => _kit.Note("shared asset");
        TaskAsset first = asset.GetPrepared(_kit.Host), second = asset.GetPrepared(_kit.Executioner);
        Assert.NotSame(first, second);
        Assert.NotSame(first.asyncTasks, asset.asyncTasks);
        first.OnFinish += () => _kit.Note("first");
        second.OnFinish += () => _kit.Note("second");

        first.Execute();
        _kit.Step();
        second.Execute();
        first.Execute(); // a second run of the same copy while the first goes on
        _kit.Step(3);
        Assert.Equal(new[] { "0:body:start", "0:first", "1:body:start", "1:second", "1:body:start", "1:first", "2:body:end", "3:body:end", "3:body:end" },
            _kit.Journal);
    }

    /// <summary>
    /// Async and Tickable runs need a prepared copy. Both calls must throw by themselves, before
    /// any routine is advanced, so the check cannot sit inside an iterator's body.
    /// </summary>
    [Theory]
    [InlineData(TaskType.Async)]
    [InlineData(TaskType.Tickable)]
    public void The_shared_asset_refuses_async_and_tickable_runs(TaskType type)
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = type;
        Assert.Equal(Msg.InvalidAssetInRuntimeErr, Assert.Throws<InvalidOperationException>(() => asset.Execute()).Message);
        Assert.Equal(Msg.InvalidAssetInRuntimeErr, Assert.Throws<InvalidOperationException>(() => asset.ExecuteAsync()).Message);

        TaskAsset copy = asset.GetPrepared(_kit.Host);
        // Preparing is not enough for good: once the host it was prepared with is destroyed, the
        // copy is refused with the same message as the shared asset.
        _kit.World.DestroyImmediate(_kit.Host);
        Assert.Equal(Msg.InvalidAssetInRuntimeErr, Assert.Throws<InvalidOperationException>(() => copy.Execute()).Message);
    }

    /// <summary>
    /// Zero or negative seconds are accepted by an asset and act like the every-frame rhythm: four
    /// tasks in frames 0 to 3, then the finish in frame 4. KTaskEveryXSecond differs, as its
    /// constructor refuses such intervals.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-2f, false)]
    [InlineData(0f, true)]
    [InlineData(-0.5f, true)]
    public void A_tickable_seconds_asset_with_an_interval_of_zero_or_less_waits_one_frame_after_each_task(float seconds, bool realtime)
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Tickable;
        asset.tickableType = TickableType.XSeconds;
        asset.secondInterval = seconds;
        asset.isRealtime = realtime;
        asset.tasks!.AddRange(new ITask?[] { Note("A"), Note("B") });
        asset.stopCondition = Switch(false, out TaskTestSwitch stop);
        TaskAsset copy = asset.GetPrepared(_kit.Host);

        copy.Execute(() => _kit.Note("finish"));
        _kit.Step(3);
        stop.isTrue = true;
        _kit.Step(3);
        Assert.Equal(new[] { "0:A", "1:B", "2:A", "3:B", "4:finish" }, _kit.Journal);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain test for
    /// "zero or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(TickableType.XFrames, 0, 0.2f, Msg.FrameErr)]
    [InlineData(TickableType.XFrames, -1, 0.2f, Msg.FrameErr)]
    [InlineData(TickableType.XSeconds, 1, float.NaN, Msg.SecondErr)]
    public void Tickable_assets_with_an_interval_that_would_never_wait_are_refused(TickableType rhythm, int frames, float seconds, string message)
    {
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Tickable;
        asset.tickableType = rhythm;
        asset.frameInterval = frames;
        asset.secondInterval = seconds;
        // The first of two checks: bad values already on the asset are refused while it is being
        // prepared.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => asset.GetPrepared(_kit.Host)).Message);

        // A copy spoiled after preparing is refused when a run is asked for.
        asset.frameInterval = 1;
        asset.secondInterval = 0.2f;
        TaskAsset copy = asset.GetPrepared(_kit.Host);
        copy.frameInterval = frames;
        copy.secondInterval = seconds;
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => copy.ExecuteAsync()).Message);

        // Other run modes ignore the intervals.
        asset.tasktype = TaskType.Normal;
        // Puts the refused values back on the asset, now in Normal mode. The test passes if
        // neither preparing nor running throws.
        asset.frameInterval = frames;
        asset.secondInterval = seconds;
        asset.GetPrepared(_kit.Host).Execute();
    }

    /// <summary>
    /// The wait for a seconds rhythm is made by GetPrepared from the mode the asset has at that
    /// time. This asset is still Normal then, so the copy has none to use later. Scaled and
    /// realtime waits are checked apart, each with its own message.
    /// </summary>
    [Fact]
    public void A_seconds_rhythm_switched_on_after_preparing_has_no_wait_and_is_refused()
    {
        var asset = DataAsset.Create<TaskAsset>();
        TaskAsset copy = asset.GetPrepared(_kit.Host);
        copy.tasktype = TaskType.Tickable;
        copy.tickableType = TickableType.XSeconds;
        Assert.Equal(Msg.InvalidWaitSec, Assert.Throws<InvalidOperationException>(() => copy.Execute()).Message);
        copy.isRealtime = true;
        Assert.Equal(Msg.InvalidWaitSecRT, Assert.Throws<InvalidOperationException>(() => copy.Execute()).Message);
    }

    /// <summary>
    /// Crosses each run mode with the plain and the array arities. The modes are read from the
    /// enum, so a new TaskType value gets rows without a change here.
    /// </summary>
    public static TheoryData<bool, int, TaskType> GenericForms()
    {
        var rows = new TheoryData<bool, int, TaskType>();
        foreach (TaskType type in Enum.GetValues<TaskType>())
        {
            foreach (int n in Arities.Plain) rows.Add(false, n, type);
            foreach (int n in Arities.Arrays) rows.Add(true, n, type);
        }
        return rows;
    }

    /// <summary>
    /// The closed generic type is known only at run time, so the asset, its tasks and its calls go
    /// through reflection. Renaming the tasks or asyncTasks field, GetPrepared or Execute breaks
    /// this test at run time, not at build time.
    /// </summary>
    [Theory]
    [MemberData(nameof(GenericForms))]
    public void Every_form_passes_the_runs_arguments_to_every_task(bool arrays, int n, TaskType type)
    {
        string suffix = arrays ? "Array" : "";
        var seen = new List<object?[]>();
        var asset = (TaskAssetBase)DataAsset.Create(Arities.Task(arrays ? "TaskAssetTArray" : "TaskAsset", n));
        asset.tasktype = type;
        asset.stopCondition = Switch(false, out TaskTestSwitch stop);
        var tasks = (IList)asset.GetType().GetField("tasks")!.GetValue(asset)!;
        var asyncTasks = (IList)asset.GetType().GetField("asyncTasks")!.GetValue(asset)!;
        // Both lists are filled whatever the mode. A count of 2 at the end therefore also shows
        // that the list belonging to the other mode was left alone.
        for (int i = 0; i < 2; i++)
        {
            tasks.Add(Arities.Make(Arities.Task(arrays ? "KTaskTArray" : "KTask", n),
                Arities.Recorder(Arities.Callback("OnDoAnything" + suffix, n), seen.Add), null));
            // The recorder gets a body factory here as well, because an asynchronous callback must
            // return a routine; each body lasts one frame.
            asyncTasks.Add(Arities.Make(Arities.Task(arrays ? "KTaskAsyncTArray" : "KTaskAsync", n), true,
                Arities.Recorder(Arities.Callback("OnDoAnythingAsync" + suffix, n), seen.Add, () => _kit.Frames("body", 1)), _kit.Executioner));
        }
        object copy = Arities.Call(asset, "GetPrepared", _kit.Host)!;
        Assert.Equal(asset.GetType(), copy.GetType());
        object?[] args = Arities.Arguments(n, arrays);
        bool finished = false;
        // The variable gives the lambda a delegate type, which it needs to go into an object
        // array. The finish callback comes last, after the run's own arguments.
        VorlaSDK.CoreDataLib.OnDoAnything onFinish = () => finished = true;

        Arities.Call(copy, "Execute", args.Append(onFinish).ToArray());
        _kit.Step();
        // Must come after Execute, since a stop that already held would leave a tickable run
        // without a call. Flipped during the first pass, it lets that pass complete and prevents a
        // second one.
        stop.isTrue = true;
        // The limit turns a run that never finishes into a failed assertion below.
        _kit.StepUntil(() => finished, 10);

        Assert.True(finished);
        Assert.Equal(2, seen.Count); // Normal and Tickable: the two plain tasks; Async: the two asynchronous ones
        Assert.All(seen, a => Assert.Equal(args, a));
    }

    /// <summary>
    /// The counter is called in frame 0, the null entry adds no wait, and the next pass calls it in
    /// frame 2. The switch is flipped after frame 3, so the stop is seen when the wait ends in
    /// frame 4.
    /// </summary>
    [Fact]
    public void An_asset_file_names_its_entries_by_class_and_runs_them()
    {
        using var content = new TaskContent(
            ("assets/counter.json", """{"type": "TaskTestCounter"}"""),
            ("assets/stop.json", """{"type": "ConditionAsset", "fields": {"conditions": [{"$type": "TaskTestSwitch", "isTrue": false}]}}"""),
            ("assets/tick.json", """
                {"type": "TaskAsset", "fields": {
                  "tasktype": "Tickable", "tickableType": "XFrames", "frameInterval": 2,
                  "stopCondition": {"asset": "assets/stop.json"},
                  "tasks": [
                    {"$type": "WiredTask", "onExecute": [{"target": {"asset": "assets/counter.json"}, "method": "Add"}]},
                    null
                  ]}}
                """));
        var counter = content.Asset<TaskTestCounter>("assets/counter.json");
        // The counter records -1 for each call when it has no world, so this must be set before
        // the run. The test also relies on the wired target being the same object that was loaded
        // here.
        counter.world = _kit.World;
        var asset = content.Asset<TaskAsset>("assets/tick.json");
        Assert.Equal(TaskType.Tickable, asset.Tasktype);
        Assert.Equal(TickableType.XFrames, asset.TickableType);
        Assert.IsType<WiredTask>(asset.tasks![0]);

        TaskAsset copy = asset.GetPrepared(_kit.Host);
        copy.Execute(() => _kit.Note("finish"));
        _kit.Step(3);
        ((TaskTestSwitch)((ConditionAsset)asset.stopCondition!).conditions![0]!).isTrue = true;
        _kit.Step(3);
        Assert.Equal(new[] { 0, 2 }, counter.frames);
        Assert.Equal(new[] { "4:finish" }, _kit.Journal);
    }

    /// <summary>
    /// The two intervals are treated differently from the load on: zero frames is refused there,
    /// with the file's path in the error, while zero seconds loads and still gets a wait object
    /// when prepared.
    /// </summary>
    [Fact]
    public void An_asset_file_with_a_frame_interval_below_one_is_refused_at_load_and_one_with_zero_seconds_loads()
    {
        using var content = new TaskContent(
            ("assets/bad.json", """{"type": "TaskAsset", "fields": {"tasktype": "Tickable", "tickableType": "XFrames", "frameInterval": 0}}"""),
            ("assets/zero.json", """{"type": "TaskAsset", "fields": {"tasktype": "Tickable", "tickableType": "XSeconds", "secondInterval": 0}}"""));
        var e = Assert.Throws<DataException>(() => content.Asset<TaskAsset>("assets/bad.json"));
        Assert.Contains("assets/bad.json", e.Message);
        Assert.Contains("Frame Interval can not be less than 2!", e.Message);

        TaskAsset zero = content.Asset<TaskAsset>("assets/zero.json");
        Assert.Equal(0f, zero.secondInterval);
        Assert.NotNull(zero.GetPrepared(_kit.Host).waitSec);
    }
}
