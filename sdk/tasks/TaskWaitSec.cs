using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// A wait of <see cref="seconds"/> seconds of scaled time, or of real time when
/// <see cref="isRealtime"/>. The wait object is built once and serves every run. Also a designer
/// entry for asynchronous task lists (fields <c>seconds</c> and <c>isRealtime</c>).
/// </summary>
[Serializable]
public class TaskWaitSec : ITaskAsync
{
    /// <summary>The scaled-time wait, built on first use.</summary>
    [RuntimeOnly]
    public WaitInstruction? waitSec;

    /// <summary>The real-time wait, built on first use.</summary>
    [RuntimeOnly]
    public WaitInstruction? waitSecRT;

    /// <summary>Whether real time counts instead of scaled time.</summary>
    public bool isRealtime;

    /// <summary>The length of the wait; read when the wait object is built.</summary>
    public float seconds;

    /// <param name="seconds">The length of the wait.</param>
    /// <param name="isRealtime">Whether real time counts instead of scaled time.</param>
    /// <param name="monoDB">Names the debug context only; not kept.</param>
    public TaskWaitSec(float seconds, bool isRealtime, Behaviour? monoDB = null)
    {
        this.seconds = seconds;
        this.isRealtime = isRealtime;
        if (isRealtime) waitSecRT = Wait.RealSeconds(seconds);
        else waitSec = Wait.Seconds(seconds);
    }

    // For data files: the wait is built at the first run.
    private TaskWaitSec()
    {
    }

    /// <summary>Waits <see cref="seconds"/> of scaled or real time.</summary>
    public IEnumerator ExecuteAsync() => WaitFor(isRealtime ? waitSecRT ??= Wait.RealSeconds(seconds) : waitSec ??= Wait.Seconds(seconds));

    private static IEnumerator WaitFor(WaitInstruction wait)
    {
        yield return wait;
    }
}
