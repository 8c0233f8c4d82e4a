using System.Collections;
using Engine.Routines;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

// Delayed calls without a routine each: gameplay schedules one per pickup collected, so the calls
// wait in a reused table that one long-lived routine of the manager works through every frame.
public partial class ActorManager
{
    private struct PendingCall
    {
        public OnDoAnything? Callback;
        public double Due;
        public int Frame;
    }

    private PendingCall[] pendingCalls = new PendingCall[32];
    private int pendingCount;
    private Routine? callPump;

    // Scaled seconds counted by the manager itself, one frame delta per frame.
    private double callClock;
    private int callClockFrame = -1;

    private double CallClock()
    {
        int frame = World.Time.FrameCount;
        if (frame != callClockFrame)
        {
            // Every frame the pump runs is counted, so at most this frame's delta is missing.
            callClock += World.Time.FrameDeltaTime;
            callClockFrame = frame;
        }
        return callClock;
    }

    private void Schedule(OnDoAnything? callback, float seconds)
    {
        if (callback is null) return;
        if (callPump is null || callPump.IsDone)
        {
            // A stopped pump (the manager was deactivated) lost its calls, as their routines would have.
            pendingCount = 0;
            callClock = 0;
            callClockFrame = World.Time.FrameCount;
            callPump = StartRoutine(PumpCalls());
        }
        if (pendingCount == pendingCalls.Length) Array.Resize(ref pendingCalls, pendingCalls.Length * 2);
        pendingCalls[pendingCount++] = new PendingCall
        {
            Callback = callback,
            Due = CallClock() + seconds,
            Frame = World.Time.FrameCount,
        };
    }

    private IEnumerator PumpCalls()
    {
        while (true)
        {
            yield return null;
            FireDueCalls();
        }
    }

    // A call waits at least until the next frame, then until its scaled seconds have passed, as a
    // routine waiting that long would. Calls scheduled by a callback wait for a later frame.
    private void FireDueCalls()
    {
        double now = CallClock();
        int frame = World.Time.FrameCount;
        bool fired = false;
        for (int i = 0; i < pendingCount; i++)
        {
            ref PendingCall call = ref pendingCalls[i];
            if (call.Frame >= frame || now < call.Due) continue;
            OnDoAnything? callback = call.Callback;
            call.Callback = null;
            fired = true;
            try
            {
                callback!.Invoke();
            }
            catch (Exception e)
            {
                World.ReportException(e, "Delayed call of the actor manager");
            }
        }
        if (!fired) return;
        int kept = 0;
        for (int i = 0; i < pendingCount; i++)
        {
            if (pendingCalls[i].Callback is null) continue;
            pendingCalls[kept++] = pendingCalls[i];
        }
        Array.Clear(pendingCalls, kept, pendingCount - kept);
        pendingCount = kept;
    }
}
