/*
 * Runs wait tasks and wait assets as routines on a TaskKit and checks the exact frame in which
 * each one ends. Bare waits go through DoneFrame, which starts the routine and steps the kit until
 * it is done. Assets are first turned into a copy by GetPrepared, then executed, and the kit's
 * journal of "frame:text" entries shows when and in what order they reported. The later tests
 * cover waits that must not finish: a condition that throws, an asset used without its prepared
 * wait, and a chain loaded from JSON whose last condition does not hold yet.
 */
using System.Collections;
using Engine;
using Engine.Routines;
using VorlaSDK.KTaskLib;
using VorlaSDK.PredicateLib;
using Msg = VorlaSDK.KTaskLib.Msg;
using TaskFactory = VorlaSDK.KTaskLib.TaskFactory;

namespace Sdk.Tests.Tasks;

public sealed class WaitTaskTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the frame counter and
    /// journal start afresh; the absolute frame numbers expected below depend on that.
    /// </summary>
    private readonly TaskKit _kit = new();

    /// <summary>
    /// Returns the kit's absolute frame, not the length of the wait, so a second run on the same
    /// kit has to be compared with its own start frame. A wait still running when the stepping
    /// limit of 120 is reached gives -1.
    /// </summary>
    private int DoneFrame(ITaskAsync wait)
    {
        Routine run = _kit.Start(wait.ExecuteAsync());
        _kit.StepUntil(() => run.IsDone, 120);
        return run.IsDone ? _kit.Frame : -1;
    }

    /// <summary>
    /// Each row builds its wait from the kit it is handed, because static member data has no access
    /// to the test instance. Zero and negative frame counts both end at once, in frame 0. At 60
    /// frames a second 0.04 s takes three frames: two give 0.033 s, three give 0.05 s.
    /// </summary>
    public static TheoryData<Func<TaskKit, ITaskAsync>, Type, int> Waitables() => new()
    {
        { kit => TaskFactory.GetWaitable(kit.Host), typeof(TaskWaitAFrame), 1 },
        { kit => TaskFactory.GetWaitable(3, kit.Host), typeof(TaskWaitFrames), 3 },
        { kit => TaskFactory.GetWaitable(0, kit.Host), typeof(TaskWaitFrames), 0 },
        { kit => TaskFactory.GetWaitable(-2, kit.Host), typeof(TaskWaitFrames), 0 },
        { kit => TaskFactory.GetWaitable(0.04f, false, kit.Host), typeof(TaskWaitSec), 3 },
        { kit => TaskFactory.GetWaitable(0.04f, true, kit.Host), typeof(TaskWaitSec), 3 },
        { kit => TaskFactory.GetWaitable(() => kit.Frame >= 4, kit.Host), typeof(TaskWaitUntil), 4 },
        { kit => TaskFactory.GetWaitable(new GamePredicate(null, null).And(() => kit.Frame >= 2), kit.Host), typeof(TaskWaitUntil), 2 },
    };

    [Theory]
    [MemberData(nameof(Waitables))]
    public void Each_waitable_ends_when_its_wait_is_over(Func<TaskKit, ITaskAsync> make, Type type, int doneFrame)
    {
        ITaskAsync wait = make(_kit);
        Assert.IsType(type, wait);
        Assert.Equal(doneFrame, DoneFrame(wait));
        // Runs again, waiting afresh.
        int start = _kit.Frame;
        int again = DoneFrame(wait);
        // A three-frame wait that ended in frame 3 must end in frame 6 when run again. Until waits
        // are left out because their conditions compare the absolute frame, which has already been
        // reached, so the second run has no length to measure.
        if (type != typeof(TaskWaitUntil)) Assert.Equal(start + doneFrame, again);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void A_realtime_seconds_wait_ends_at_time_scale_0_and_a_scaled_one_does_not(bool isRealtime, int expected)
    {
        _kit.World.Time.TimeScale = 0f;
        int done = DoneFrame(new TaskWaitSec(1f, isRealtime));
        // Any finishing frame is folded into 1, so the test decides only whether the wait ends,
        // not when.
        Assert.Equal(expected, done == -1 ? -1 : 1);
    }

    [Fact]
    public void Waits_chain_between_the_entries_of_an_async_task_asset()
    {
        bool open = false;
        // Each mark notes its letter with the current frame and hands back no routine to wait for,
        // so the gaps in the journal come from the waits alone.
        KTaskAsync Mark(string what) => new(true, () =>
        {
            _kit.Note(what);
            return null!;
        }, _kit.Executioner);
        var asset = DataAsset.Create<TaskAsset>();
        asset.tasktype = TaskType.Async;
        asset.asyncTasks!.AddRange(new ITaskAsync?[]
        {
            Mark("a"), TaskFactory.GetWaitable(2, null),
            Mark("b"), TaskFactory.GetWaitable(0.04f, false, null),
            Mark("c"), TaskFactory.GetWaitable(() => open, null),
            Mark("d"), TaskFactory.GetWaitable(null),
            Mark("e"),
        });
        asset.GetPrepared(_kit.Host).Execute(() => _kit.Note("finish"));
        // Ten steps bring the chain to the until wait and hold it there; the flag flips between
        // steps, so the first test that can see it is the one in frame 11.
        _kit.Step(10);
        open = true;
        _kit.Step(3);
        // a runs in frame 0, two frames lead to b at 2, and 0.04 s adds three for c at 5. The flag
        // lets d through at 11, one more frame gives e at 12, and the finish callback follows in
        // that same frame.
        Assert.Equal(new[] { "0:a", "2:b", "5:c", "11:d", "12:e", "12:finish" }, _kit.Journal);
    }

    /// <summary>
    /// The columns are the kind, framesToWait and the frame of the report. The single-frame row
    /// passes 5 and still expects 1, which shows that this kind ignores the frame count.
    /// </summary>
    public static TheoryData<WaitTaskType, int, int> AssetKinds() => new()
    {
        { WaitTaskType.WaitFrames, 1, 1 },
        { WaitTaskType.WaitFrames, 3, 3 },
        { WaitTaskType.WaitFrames, 0, 0 },
        { WaitTaskType.WaitSingleFrame, 5, 1 },
        { WaitTaskType.WaitSecond, 0, 3 },   // 0.04 s
        { WaitTaskType.WaitUntil, 0, 0 },    // no condition: holds at the first test, in the next routine phase
    };

    [Theory]
    [MemberData(nameof(AssetKinds))]
    public void A_prepared_wait_asset_reports_through_the_callback_then_the_event_when_its_wait_ends(WaitTaskType kind, int frames, int reportFrame)
    {
        var asset = DataAsset.Create<WaitTaskAsset>();
        asset.waitTaskType = kind;
        asset.framesToWait = frames;
        asset.secondsToWait = 0.04f;
        // The settings must be in place before this call, since the copy's wait is built for the
        // kind the asset has at that moment.
        WaitTaskAsset copy = asset.GetPrepared(_kit.Host);
        Assert.Equal(kind, copy.WaitTaskType);
        copy.OnFinish += () => _kit.Note("event");

        // Started from outside the frame, the until test first runs in frame 1's routine phase.
        int expected = kind == WaitTaskType.WaitUntil ? 1 : reportFrame;
        copy.Execute(() => _kit.Note("callback"));
        // Five steps outlast the longest wait here, so comparing the whole journal also proves
        // that neither report comes twice.
        _kit.Step(5);
        Assert.Equal(new[] { $"{expected}:callback", $"{expected}:event" }, _kit.Journal);
    }

    [Fact]
    public void A_wait_until_asset_waits_for_its_condition_asset()
    {
        var condition = DataAsset.Create<ConditionAsset>();
        var entry = new TaskTestSwitch { isTrue = true };
        condition.conditions!.Add(entry);
        var asset = DataAsset.Create<WaitTaskAsset>();
        asset.waitTaskType = WaitTaskType.WaitUntil;
        asset.stopCondition = condition;
        WaitTaskAsset copy = asset.GetPrepared(_kit.Host);

        Routine first = _kit.Start(copy.ExecuteAsync(() => _kit.Note("first")));
        _kit.Step();
        Assert.True(first.IsDone); // true from the start: done at its first test

        // The prepared copy still reads this same entry object, so flipping it here steers the
        // copy's next run. Were the entry duplicated, it would stay true and the second run would
        // end too early.
        entry.isTrue = false;
        copy.Execute(() => _kit.Note("second"));
        _kit.Step(3);
        entry.isTrue = true;
        _kit.Step();
        // The second run starts in frame 1 and is held through frames 2 to 4; the condition turns
        // true before frame 5, where it reports.
        Assert.Equal(new[] { "1:first", "5:second" }, _kit.Journal);
    }

    [Fact]
    public void A_wait_until_asset_whose_condition_throws_reports_no_finish_and_its_run_is_faulted()
    {
        var condition = DataAsset.Create<ConditionAsset>();
        condition.conditions!.Add(new TaskTestSwitch { broken = true });
        var asset = DataAsset.Create<WaitTaskAsset>();
        asset.waitTaskType = WaitTaskType.WaitUntil;
        asset.stopCondition = condition;
        WaitTaskAsset copy = asset.GetPrepared(_kit.Host);
        copy.OnFinish += () => _kit.Note("event");

        Routine run = _kit.Start(copy.ExecuteAsync(() => _kit.Note("finish")));
        // The second step would log the exception again if the faulted run were still being
        // tested, and the check for a single entry would fail.
        _kit.Step(2);

        Assert.True(run.Faulted);
        Assert.Empty(_kit.Journal);
        Assert.Single(_kit.Exceptions, e => e.Contains("switch broke"));
    }

    /// <summary>
    /// Realtime and scaled seconds have separate messages, so isRealtime matters only to the
    /// WaitSecond rows.
    /// </summary>
    public static TheoryData<WaitTaskType, bool, string> Unprepared() => new()
    {
        { WaitTaskType.WaitSecond, false, Msg.InvalidWaitSec },
        { WaitTaskType.WaitSecond, true, Msg.InvalidWaitSecRT },
        { WaitTaskType.WaitUntil, false, Msg.InvalidWaitUntil },
    };

    [Theory]
    [MemberData(nameof(Unprepared))]
    public void A_wait_asset_without_its_prepared_wait_is_refused(WaitTaskType kind, bool isRealtime, string message)
    {
        var asset = DataAsset.Create<WaitTaskAsset>();
        // The asset itself refuses to run; only a copy from GetPrepared gets as far as the checks
        // on its kind.
        Assert.Equal(Msg.InvalidAssetInRuntimeErr, Assert.Throws<InvalidOperationException>(() => asset.Execute()).Message);

        WaitTaskAsset copy = asset.GetPrepared(_kit.Host); // prepared as WaitFrames: no seconds or until wait
        copy.waitTaskType = kind;
        copy.isRealtime = isRealtime;
        // The returned routine is never stepped, so the refusal has to come from the call itself
        // and not from the first step of the wait.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => copy.ExecuteAsync()).Message);
        Assert.Empty(_kit.Journal);
    }

    [Fact]
    public void Wait_assets_and_wait_entries_load_from_files_by_class_name()
    {
        // The outer type names the asset class and $type the class of each entry, while the last
        // until wait refers to its condition by asset path.
        using var content = new TaskContent(
            ("assets/never.json", """{"type": "ConditionAsset", "fields": {"conditions": [{"$type": "TaskTestSwitch", "isTrue": false}]}}"""),
            ("assets/wait.json", """{"type": "WaitTaskAsset", "fields": {"waitTaskType": "WaitSecond", "secondsToWait": 0.04, "isRealtime": true}}"""),
            ("assets/chain.json", """
                {"type": "TaskAsset", "fields": {"tasktype": "Async", "asyncTasks": [
                  {"$type": "TaskWaitFrames", "frameInterval": 2},
                  {"$type": "TaskWaitSec", "seconds": 0.04},
                  {"$type": "TaskWaitAFrame"},
                  {"$type": "TaskWaitUntil"},
                  {"$type": "TaskWaitUntil", "condition": {"asset": "assets/never.json"}}
                ]}}
                """));
        WaitTaskAsset wait = content.Asset<WaitTaskAsset>("assets/wait.json").GetPrepared(_kit.Host);
        wait.Execute(() => _kit.Note("wait"));

        TaskAsset chain = content.Asset<TaskAsset>("assets/chain.json").GetPrepared(_kit.Host);
        Assert.Equal(new[] { typeof(TaskWaitFrames), typeof(TaskWaitSec), typeof(TaskWaitAFrame), typeof(TaskWaitUntil), typeof(TaskWaitUntil) },
            chain.asyncTasks!.Select(t => t!.GetType()));
        chain.Execute(() => _kit.Note("chain"));
        // The chain's waits before the last are over well within 20 steps, so only the condition
        // that stays false keeps it from finishing.
        _kit.Step(20);
        // 2 frames, 3 frames (0.04 s), 1 frame, an absent condition at the next test; then a condition that never holds.
        Assert.Equal(new[] { "3:wait" }, _kit.Journal);
        ((TaskTestSwitch)((ConditionAsset)content.Asset<ConditionAsset>("assets/never.json")).conditions![0]!).isTrue = true;
        // The running chain sees the flip because loading the path again yields the same condition
        // asset that its last entry refers to.
        _kit.Step();
        Assert.Equal(new[] { "3:wait", "21:chain" }, _kit.Journal);
    }
}
