using Engine;
using Engine.Data;
using Engine.Routines;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// The settings and preparation shared by every form of task asset (<see cref="TaskAsset"/> and its
/// generic and array forms, which add the task lists and the runs).
/// </summary>
public abstract class TaskAssetBase : KTaskAsset, IDataValidator
{
    /// <summary>Gates a run; absent holds.</summary>
    public ConditionFile? startCondition;

    /// <summary>Ends a tickable run, tested between passes; absent holds, so such a run ends at once.</summary>
    public ConditionFile? stopCondition;

    /// <summary>Wait for each started routine before going on.</summary>
    public bool waitForCompletion = true;

    /// <summary>Tickable seconds count unscaled time.</summary>
    public bool isRealtime;

    /// <summary>Frames after each task of a tickable <see cref="KTaskLib.TickableType.XFrames"/> run; at least 1.</summary>
    public int frameInterval = 1;

    /// <summary>Seconds after each task of a tickable <see cref="KTaskLib.TickableType.XSeconds"/> run; 0 or less waits one frame, as a zero-second wait does.</summary>
    public float secondInterval = 0.2f;

    /// <summary>How a run goes: Normal (at once), Async (routines) or Tickable (passes on a rhythm).</summary>
    public TaskType tasktype = TaskType.Normal;

    /// <summary>The rhythm of a tickable run: every frame, every few frames or every few seconds.</summary>
    public TickableType tickableType = TickableType.Update;

    /// <summary>The scaled seconds wait of a prepared tickable copy.</summary>
    [RuntimeOnly, CanNotEdit]
    public WaitInstruction? waitSec;

    /// <summary>The real-time seconds wait of a prepared tickable copy.</summary>
    [RuntimeOnly, CanNotEdit]
    public WaitInstruction? waitSecRT;

    /// <inheritdoc/>
    public override event OnDoAnything? OnFinish;

    /// <summary>How a run goes (<see cref="tasktype"/>).</summary>
    public TaskType Tasktype => tasktype;

    /// <summary>The rhythm of a tickable run (<see cref="tickableType"/>).</summary>
    public TickableType TickableType => tickableType;

    /// <summary>What a run needs, read and checked once when it is asked for.</summary>
    protected readonly record struct RunPlan(TaskType Type, TickableType Rhythm, Behaviour? Mono, WaitInstruction? SecondsWait, int Frames);

    /// <summary>Designer files with an unusable tickable rhythm are refused when they load.</summary>
    public string? ValidateData() => RhythmProblem()?.Trim();

    /// <summary>
    /// Copies this asset, gives the copy <paramref name="mono"/> and the waits of its rhythm. The
    /// copy's lists hold the same entries as this asset's: entries keep their per-run state in
    /// their routines, and entries built in code keep the callbacks that a field copy would drop.
    /// </summary>
    protected TAsset PrepareCopy<TAsset>(Behaviour? mono) where TAsset : TaskAssetBase
    {
        string? problem = RhythmProblem();
        if (problem is not null) TDebug.Throw(problem, mono);
        var copy = Clone<TAsset>();
        copy.mono = mono;
        if (copy.tasktype == TaskType.Tickable && copy.tickableType == TickableType.XSeconds)
        {
            if (copy.isRealtime) copy.waitSecRT ??= Wait.RealSeconds(copy.secondInterval);
            else copy.waitSec ??= Wait.Seconds(copy.secondInterval);
        }
        return copy;
    }

    /// <summary>Checks that a run of the current settings can go and reads what it needs.</summary>
    protected RunPlan PlanRun()
    {
        TaskType type = tasktype;
        TickableType rhythm = tickableType;
        if (type == TaskType.Normal) return new RunPlan(type, rhythm, mono, null, 0);
        TDebug.CheckMonoInAsset(this);
        if (type != TaskType.Tickable) return new RunPlan(type, rhythm, mono, null, 0);
        string? problem = RhythmProblem();
        if (problem is not null) TDebug.Throw(problem, mono);
        WaitInstruction? secondsWait = null;
        if (rhythm == TickableType.XSeconds)
        {
            secondsWait = isRealtime ? waitSecRT : waitSec;
            TDebug.CheckWaitSecData(secondsWait, isRealtime, mono);
        }
        return new RunPlan(type, rhythm, mono, secondsWait, rhythm == TickableType.XFrames ? frameInterval : 0);
    }

    /// <summary>Calls <paramref name="callback"/> when present, then raises <see cref="OnFinish"/>.</summary>
    protected void Finish(OnDoAnything? callback)
    {
        callback?.Invoke();
        OnFinish?.Invoke();
    }

    // Only a tickable run uses the intervals, so other settings may leave them at anything. A
    // frame interval below 1 would repeat without ever yielding; a seconds wait of 0 or less still
    // yields one frame, and only NaN (a wait that never ends) is refused.
    private string? RhythmProblem()
    {
        if (tasktype != TaskType.Tickable) return null;
        if (tickableType == TickableType.XFrames && frameInterval < 1) return Msg.FrameErr;
        if (tickableType == TickableType.XSeconds && float.IsNaN(secondInterval)) return Msg.SecondErr;
        return null;
    }
}
