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
    [RuntimeOnly]
    public WaitInstruction? waitSec;

    [RuntimeOnly]
    public WaitInstruction? waitSecRT;

    public bool isRealtime;

    /// <summary>The length of the wait; read when the wait object is built.</summary>
    public float seconds;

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

    public IEnumerator ExecuteAsync() => WaitFor(isRealtime ? waitSecRT ??= Wait.RealSeconds(seconds) : waitSec ??= Wait.Seconds(seconds));

    private static IEnumerator WaitFor(WaitInstruction wait)
    {
        yield return wait;
    }
}
