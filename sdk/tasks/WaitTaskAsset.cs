using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// A designer wait: a second count, a condition, a frame count or a single frame, then the run's
/// callback and the <see cref="OnFinish"/> event. Run a prepared copy (<see cref="GetPrepared"/>).
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Task/Create wait task")]
public class WaitTaskAsset : KTaskAsset
{
    /// <summary>The file name the authoring tool proposes for a new asset.</summary>
    public const string DefaultFileName = "New Wait Task";

    /// <summary>What a WaitUntil wait waits for; absent holds, so the wait ends at its first test.</summary>
    public ConditionFile? stopCondition;

    /// <summary>A WaitSecond wait counts unscaled time.</summary>
    public bool isRealtime;

    /// <summary>Frames of a WaitFrames wait; 0 or less ends in the frame the wait starts.</summary>
    public int framesToWait = 1;

    /// <summary>Seconds of a WaitSecond wait.</summary>
    public float secondsToWait = 0.2f;

    /// <summary>How the asset waits.</summary>
    public WaitTaskType waitTaskType = WaitTaskType.WaitFrames;

    /// <summary>The scaled-seconds wait of a prepared copy.</summary>
    [RuntimeOnly, CanNotEdit]
    public WaitInstruction? waitSec;

    /// <summary>The real-time seconds wait of a prepared copy.</summary>
    [RuntimeOnly, CanNotEdit]
    public WaitInstruction? waitSecRT;

    /// <summary>The condition wait of a prepared copy.</summary>
    [RuntimeOnly, CanNotEdit]
    public WaitInstruction? waitUntil;

    /// <inheritdoc/>
    public override event OnDoAnything? OnFinish;

    /// <summary>How the asset waits (<see cref="waitTaskType"/>).</summary>
    public WaitTaskType WaitTaskType => waitTaskType;

    /// <summary>A new copy with <paramref name="mono"/> and the wait its kind needs, built once.</summary>
    public override WaitTaskAsset GetPrepared(Behaviour mono)
    {
        var copy = Clone<WaitTaskAsset>();
        copy.mono = mono;
        switch (copy.waitTaskType)
        {
            case WaitTaskType.WaitUntil:
                // Reads the copy's condition at every test, so a designer may swap it on the copy.
                copy.waitUntil ??= Wait.Until(() => Util.Validate(copy.stopCondition, copy.mono));
                break;
            case WaitTaskType.WaitSecond:
                if (copy.isRealtime) copy.waitSecRT ??= Wait.RealSeconds(copy.secondsToWait);
                else copy.waitSec ??= Wait.Seconds(copy.secondsToWait);
                break;
        }
        return copy;
    }

    /// <summary>Starts the wait on <see cref="KTaskAsset.mono"/>.</summary>
    /// <exception cref="InvalidOperationException">As <see cref="ExecuteAsync"/>.</exception>
    public void Execute(OnDoAnything? OnFinish = null)
    {
        IEnumerator run = ExecuteAsync(OnFinish);
        mono!.StartRoutine(run);
    }

    /// <summary>The wait as a routine; it ends after <paramref name="OnFinish"/> and the event were called.</summary>
    /// <exception cref="InvalidOperationException">The asset was not prepared (<see cref="Msg.InvalidAssetInRuntimeErr"/>), or its kind's
    /// wait was not built (<see cref="Msg.InvalidWaitSec"/>, <see cref="Msg.InvalidWaitSecRT"/>, <see cref="Msg.InvalidWaitUntil"/>).</exception>
    public IEnumerator ExecuteAsync(OnDoAnything? OnFinish = null)
    {
        TDebug.CheckMonoInAsset(this);
        IEnumerator? body = null;
        switch (waitTaskType)
        {
            case WaitTaskType.WaitSecond:
                WaitInstruction? seconds = isRealtime ? waitSecRT : waitSec;
                TDebug.CheckWaitSecData(seconds, isRealtime, mono);
                body = WaitThenReport(seconds, OnFinish);
                break;
            case WaitTaskType.WaitUntil:
                TDebug.CheckWaitUntil(waitUntil, mono);
                body = WaitThenReport(waitUntil, OnFinish);
                break;
            case WaitTaskType.WaitFrames:
                body = FramesThenReport(framesToWait, OnFinish);
                break;
            case WaitTaskType.WaitSingleFrame:
                body = FramesThenReport(1, OnFinish);
                break;
        }
        return Run(mono!, body);
    }

    /// <summary>Calls <paramref name="OnFinishCallback"/> when present, then raises <see cref="OnFinish"/>.</summary>
    public void InvokeEvCB(OnDoAnything? OnFinishCallback)
    {
        OnFinishCallback?.Invoke();
        OnFinish?.Invoke();
    }

    private static IEnumerator Run(Behaviour runner, IEnumerator? body)
    {
        if (body is null) yield break;
        Routine wait = runner.StartRoutine(body);
        if (!wait.IsDone) yield return wait;
        // A wait-until condition or a finish listener that threw: the run failed, not finished.
        if (wait.Faulted) throw new RoutineFaultedException(wait);
    }

    private IEnumerator WaitThenReport(WaitInstruction wait, OnDoAnything? callback)
    {
        yield return wait;
        InvokeEvCB(callback);
    }

    private IEnumerator FramesThenReport(int frames, OnDoAnything? callback)
    {
        for (int i = 0; i < frames; i++) yield return null;
        InvokeEvCB(callback);
    }
}
