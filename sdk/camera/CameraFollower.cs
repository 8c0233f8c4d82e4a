using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Routines;

namespace VorlaSDK.Camera;

/// <summary>
/// Moves its scene object smoothly toward a target plus an offset after every frame. At creation it
/// takes over frame pacing for the whole application (no vertical sync, no frame cap, each frame
/// held to <see cref="fps"/> by sleeping and then spinning at its end) and silences the debug log.
/// </summary>
public class CameraFollower : Behaviour
{
    // The sleep stops this far short of the deadline; the spin covers the rest.
    private const double SpinMargin = 0.01;

    /// <summary>The transform followed; nothing moves while it is absent.</summary>
    public Transform? target;
    /// <summary>Offset from the target, in world space.</summary>
    public Vector3 offset;
    /// <summary>The frame rate every frame is held to; not positive or not finite: no pacing.</summary>
    public float fps = 60f;

    /// <summary>Real time at which the next frame may end.</summary>
    public float currentFrameTime;

    /// <summary>Roughly the seconds the follower takes to reach the target.</summary>
    public float smoothTime = 0.3f;
    /// <summary>The follower's current velocity, kept by the smoothing between frames.</summary>
    public Vector3 velocity;

    // The schedule runs in double: a float deadline loses whole frames of precision after hours of play.
    private double deadline;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        World.Time.VSyncCount = 0;
        World.Time.TargetFrameRate = 9999;
        deadline = World.Time.RealTimeSinceStartup;
        currentFrameTime = (float)deadline;
        StartRoutine(WaitForNextFrame());
        World.Log.DebugOutputEnabled = false;
    }

    /// <summary>The pacing loop: from the end of the current frame on, holds every frame to the schedule.</summary>
    public IEnumerator WaitForNextFrame()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            // A rate that is not positive and finite has no schedule: waiting for it would never end.
            if (fps > 0f && float.IsFinite(fps))
            {
                deadline += 1.0 / fps;
                currentFrameTime = (float)deadline;
                double now = World.Time.RealTimeSinceStartup;
                double ahead = deadline - now - SpinMargin;
                if (ahead > 0) World.SleepMainThread(Math.Truncate(ahead * 1000.0) / 1000.0);
                if (now < deadline)
                {
                    while (World.Time.RealTimeSinceStartup < deadline) { }
                }
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <inheritdoc/>
    protected override void OnAfterFrame()
    {
        if (!target.Exists()) return;
        Vector3 goal = target.Position + offset;
        Transform.Position = Maths.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, World.Time.DeltaTime);
    }
}
