/*
 * Checks the repeating tasks that call back every frame, every few frames or every few seconds. A
 * test builds a task with an executioner, sets a stop condition and starts the routine from
 * ExecuteAsync on the kit's host. The repetition itself runs on the executioner, and a waiting run
 * ends together with it. Stepping the world then shows in which frames the calls fell. The tables
 * at the top of some tests spread the same check over the generated generic forms.
 */
using System.Collections;
using Engine.Routines;
using VorlaSDK.KTaskLib;
using TaskFactory = VorlaSDK.KTaskLib.TaskFactory;

namespace Sdk.Tests.Tasks;

public sealed class TickableTaskTests
{
    /// <summary>
    /// Holds the clock, the journal and the two behaviours. Stop conditions read its Frame, so a
    /// run has to start in frame 0 for the expected numbers to hold.
    /// </summary>
    private readonly TaskKit _kit = new();

    // Frames are 1/60 s: 0.04 s is 2.4 frames, so a seconds rhythm calls every third frame.
    public static TheoryData<string, bool, int, int[], int> Families()
    {
        var rows = new TheoryData<string, bool, int, int[], int>();
        // The stop condition of the test turns true in frame 5 but is read only after a wait.
        // Every frame sees it in frame 5; every second frame calls at 0, 2 and 4 and sees it in 6;
        // the seconds rhythm calls at 0 and 3 and also sees it in 6.
        var rhythms = new (string Name, int[] Calls, int EndFrame)[]
        {
            ("KTaskEveryFrame", new[] { 0, 1, 2, 3, 4 }, 5),
            ("KTaskEveryXFrame", new[] { 0, 2, 4 }, 6),
            ("KTaskEveryXSecond", new[] { 0, 3 }, 6),
        };
        foreach (var (name, calls, end) in rhythms)
        {
            foreach (int n in Arities.Plain) rows.Add(name, false, n, calls, end);
            foreach (int n in Arities.Arrays) rows.Add(name + "TArray", true, n, calls, end);
        }
        return rows;
    }

    /// <summary>
    /// Supplies the kit's executioner; tests that need a task without one call the static overload.
    /// </summary>
    private object MakeTickable(string family, bool arrays, int n, bool waitForCompletion, Delegate? callback, int frameInterval = 2)
        => MakeTickable(family, n, waitForCompletion, callback, _kit.Executioner, frameInterval);

    /// <summary>
    /// The constructors differ in their arguments, so the family name picks the list. StartsWith
    /// lets the "TArray" families share the branch of their plain form, and what matches neither
    /// prefix is the every-frame family. The frame interval matters only to the first branch.
    /// </summary>
    private static object MakeTickable(string family, int n, bool waitForCompletion, Delegate? callback, Engine.Behaviour? executioner, int frameInterval = 2)
    {
        Type type = Arities.Task(family, n);
        if (family.StartsWith("KTaskEveryXFrame")) return Arities.Make(type, waitForCompletion, frameInterval, callback, executioner);
        if (family.StartsWith("KTaskEveryXSecond")) return Arities.Make(type, waitForCompletion, false, 0.04f, callback, executioner);
        return Arities.Make(type, waitForCompletion, callback, executioner);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_call_of_the_rhythm_gets_the_runs_arguments_until_the_stop_condition_holds(string family, bool arrays, int n, int[] callFrames, int endFrame)
    {
        var frames = new List<int>();
        object?[] args = Arities.Arguments(n, arrays);
        // The frame is recorded only after the arguments have been compared. A call with wrong
        // arguments throws inside the routine, so it also leaves the list of frames short.
        Delegate callback = Arities.Recorder(Arities.Callback(arrays ? "OnDoAnythingArray" : "OnDoAnything", n), a =>
        {
            Assert.Equal(args, a);
            frames.Add(_kit.Frame);
        });
        object task = MakeTickable(family, arrays, n, true, callback);
        ((ISetStopCondition)task).SetStopCondition(() => _kit.Frame >= 5);

        Routine run = _kit.Start((IEnumerator)Arities.Call(task, "ExecuteAsync", args)!);
        // The condition is tested before each step, so the world stays on the frame in which the
        // run ended, and the frame check below can be exact.
        _kit.StepUntil(() => run.IsDone);

        Assert.Equal(callFrames, frames);
        Assert.Equal(endFrame, _kit.Frame); // the stop test after the last wait ends the waiting run
    }

    /// <summary>
    /// The stop is tested in frames 0, 3 and 6, where it is still false, and next in frame 9. It
    /// becoming true in frame 7 does not cut the wait short.
    /// </summary>
    [Fact]
    public void Every_three_frames_from_frame_0_with_a_stop_at_frame_7_calls_at_0_3_6_and_ends_at_9()
    {
        var task = new KTaskEveryXFrame(true, 3, () => _kit.Note("call"), _kit.Executioner);
        task.SetStopCondition(() => _kit.Frame >= 7);
        Routine run = _kit.Start(task.ExecuteAsync());
        _kit.StepUntil(() => run.IsDone);
        Assert.Equal(new[] { "0:call", "3:call", "6:call" }, _kit.Journal);
        Assert.Equal(9, _kit.Frame);
    }

    /// <summary>
    /// The stop holds from frame 3, and the steps up to frame 5 would show any call made after it.
    /// </summary>
    [Fact]
    public void An_interval_of_one_frame_is_every_frame()
    {
        var task = new KTaskEveryXFrame(true, 1, () => _kit.Note("call"), _kit.Executioner);
        task.SetStopCondition(() => _kit.Frame >= 3);
        _kit.Start(task.ExecuteAsync());
        _kit.Step(5);
        Assert.Equal(new[] { "0:call", "1:call", "2:call" }, _kit.Journal);
    }

    /// <summary>
    /// A stop condition that was never set counts as one that holds, so forgetting SetStopCondition
    /// gives no calls rather than an endless repetition. The run is over as soon as it is started.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stop_condition_that_holds_at_the_start_or_was_never_set_means_no_call(bool setToTrue)
    {
        var task = new KTaskEveryFrame<string>(true, s => _kit.Note(s), _kit.Executioner);
        if (setToTrue) task.SetStopCondition(() => true);
        Assert.True(_kit.Start(task.ExecuteAsync("call")).IsDone);
        _kit.Step(3);
        Assert.Empty(_kit.Journal);
    }

    [Fact]
    public void A_false_start_condition_starts_no_repetition()
    {
        var task = new KTaskEveryFrame(true, () => _kit.Note("call"), _kit.Executioner);
        task.SetStartCondition(() => false);
        // Set to false so that only the start condition can be what prevents the calls.
        task.SetStopCondition(() => false);
        Assert.True(_kit.Start(task.ExecuteAsync()).IsDone);
        _kit.Step(3);
        Assert.Empty(_kit.Journal);
    }

    /// <summary>
    /// The stop flag stays false throughout, so only switching off the executioner's object can end
    /// the calls. They fall in frames 0 to 2 and none follow in the last two steps.
    /// </summary>
    [Fact]
    public void Without_waitForCompletion_the_run_ends_at_once_and_the_repetition_goes_on_on_the_executioner()
    {
        bool stop = false;
        var task = new KTaskEveryFrame(false, () => _kit.Note("call"), _kit.Executioner);
        task.SetStopCondition(() => stop);
        Assert.True(_kit.Start(task.ExecuteAsync()).IsDone);
        _kit.Step(2);
        _kit.Executioner.SceneObject.SetActive(false); // its routines end with it
        _kit.Step(2);
        Assert.Equal(new[] { "0:call", "1:call", "2:call" }, _kit.Journal);
    }

    /// <summary>
    /// Scaled time stands still at time scale 0, so the wait after the call in frame 0 never ends.
    /// Real time goes on, and 29.4 frames are over on the 30th, which gives calls in frames 0, 30
    /// and 60.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 30, 60 })]
    [InlineData(false, new[] { 0 })]
    public void A_realtime_seconds_rhythm_goes_on_at_time_scale_0_and_a_scaled_one_stops(bool isRealtime, int[] expected)
    {
        var frames = new List<int>();
        // 0.49 s is 29.4 frames: clear of a frame boundary, so the real clock's reads cannot tip it.
        var task = new KTaskEveryXSecond(true, isRealtime, 0.49f, () => frames.Add(_kit.Frame), _kit.Executioner);
        task.SetStopCondition(() => false);
        _kit.World.Time.TimeScale = 0f;
        _kit.Start(task.ExecuteAsync());
        // Enough to reach the third realtime call in frame 60, but not a fourth in frame 90.
        _kit.Step(65);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void A_finished_task_runs_again_with_a_new_repetition()
    {
        int stopAt = 2;
        var task = new KTaskEveryFrame<int>(true, x => _kit.Note("call" + x), _kit.Executioner);
        task.SetStopCondition(() => _kit.Frame >= stopAt);
        Routine first = _kit.Start(task.ExecuteAsync(1));
        _kit.StepUntil(() => first.IsDone);
        // The stop condition captures the variable, so this changes it for the next run. It has to
        // happen before the second start: the world is in frame 2, where the old limit would allow
        // no call.
        stopAt = 4;
        Routine second = _kit.Start(task.ExecuteAsync(2));
        _kit.StepUntil(() => second.IsDone);
        Assert.Equal(new[] { "0:call1", "1:call1", "2:call2", "3:call2" }, _kit.Journal);
    }

    /// <summary>
    /// The callback succeeds in frame 0 and throws in frame 1. The later steps make no third call,
    /// and the error is logged once.
    /// </summary>
    [Fact]
    public void A_waiting_run_whose_callback_throws_is_faulted_and_calls_no_more()
    {
        int calls = 0;
        var task = new KTaskEveryFrame(true, () =>
        {
            if (++calls == 2) throw new InvalidOperationException("tick broke");
        }, _kit.Executioner);
        task.SetStopCondition(() => false);
        Routine run = _kit.Start(task.ExecuteAsync());
        _kit.Step(4);
        Assert.True(run.Faulted);
        Assert.Equal(2, calls);
        Assert.Single(_kit.Exceptions, e => e.Contains("tick broke"));
    }

    /// <summary>
    /// Each row holds a function instead of a task, because building the task is what throws; a
    /// ready task would break the table itself. Most rows pass a null callback, so the interval is
    /// refused whether or not there is something to call. The last two take the route through the
    /// factory.
    /// </summary>
    public static TheoryData<Func<TaskKit, object>, string> UnusableIntervals() => new()
    {
        { kit => new KTaskEveryXFrame(true, 0, null, kit.Executioner), Msg.FrameErr },
        { kit => new KTaskEveryXFrame<int>(true, -3, null, kit.Executioner), Msg.FrameErr },
        { kit => new KTaskEveryXFrameTArray<int, int>(false, 0, null, kit.Executioner), Msg.FrameErr },
        { kit => new KTaskEveryXSecond(true, false, 0f, null, kit.Executioner), Msg.SecondErr },
        { kit => new KTaskEveryXSecond<int>(true, true, -0.5f, null, kit.Executioner), Msg.SecondErr },
        { kit => new KTaskEveryXSecondTArray<int>(true, false, float.NaN, null, kit.Executioner), Msg.SecondErr },
        { kit => TaskFactory.GetTickable(kit.Executioner, true).GetTask<int>(out _, out _, 0, _ => { }), Msg.FrameErr },
        { kit => TaskFactory.GetTickable(kit.Executioner, true).GetTaskTArray<int>(out _, out _, false, 0f, _ => { }), Msg.SecondErr },
    };

    [Theory]
    [MemberData(nameof(UnusableIntervals))]
    public void Intervals_that_would_never_wait_are_refused(Func<TaskKit, object> make, string message)
    {
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => make(_kit)).Message);
    }

    /// <summary>
    /// The interval is a writable field, so the constructor's check does not cover later changes
    /// and ExecuteAsync checks again. It throws from the call itself, before the routine is
    /// started.
    /// </summary>
    [Fact]
    public void An_interval_spoiled_after_construction_is_refused_when_the_run_is_asked_for()
    {
        var task = new KTaskEveryXFrame(true, 2, () => _kit.Note("call"), _kit.Executioner);
        task.SetStopCondition(() => false);
        task.frameInterval = 0;
        Assert.Equal(Msg.FrameErr, Assert.Throws<InvalidOperationException>(() => task.ExecuteAsync()).Message);
        // A missing executioner is accepted by the constructor and refused only here, when a run
        // is asked for.
        Assert.Equal(Msg.NoExecutionerMonoErr,
            Assert.Throws<InvalidOperationException>(() => new KTaskEveryFrame(true, null, null).ExecuteAsync()).Message);
    }

    public static TheoryData<string, bool, int> Forms()
    {
        var rows = new TheoryData<string, bool, int>();
        foreach (string name in new[] { "KTaskEveryFrame", "KTaskEveryXFrame", "KTaskEveryXSecond" })
        {
            foreach (int n in Arities.Plain) rows.Add(name, false, n);
            foreach (int n in Arities.Arrays) rows.Add(name + "TArray", true, n);
        }
        return rows;
    }

    /// <summary>
    /// Fixes the order of the checks: the start condition comes first, and the executioner is
    /// needed only if it holds. A task that is not going to run may therefore lack one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Without_an_executioner_a_run_whose_start_condition_fails_ends_quietly_and_one_that_holds_is_refused(string family, bool arrays, int n)
    {
        int calls = 0;
        Delegate callback = Arities.Recorder(Arities.Callback(arrays ? "OnDoAnythingArray" : "OnDoAnything", n), _ => calls++);
        object?[] args = Arities.Arguments(n, arrays);
        object shut = MakeTickable(family, n, true, callback, null);
        ((ISetStartCondition)shut).SetStartCondition(() => false);
        ((ISetStopCondition)shut).SetStopCondition(() => false);
        // Without a callback the rhythm would still run (and wait) on the executioner.
        object silent = MakeTickable(family, n, true, null, null);

        Assert.True(_kit.Start((IEnumerator)Arities.Call(shut, "ExecuteAsync", args)!).IsDone);
        Assert.Equal(Msg.NoExecutionerMonoErr, Assert.Throws<InvalidOperationException>(() => Arities.Call(silent, "ExecuteAsync", args)).Message);

        _kit.Step(2);
        Assert.Equal(0, calls);
        Assert.Empty(_kit.Exceptions);
    }
}
