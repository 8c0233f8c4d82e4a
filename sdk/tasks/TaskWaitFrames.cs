using System.Collections;
using Engine;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// A wait of <see cref="frameInterval"/> frames, one at a time; with 0 or less it ends in the frame
/// it starts. Also a designer entry for asynchronous task lists.
/// </summary>
[Serializable]
public class TaskWaitFrames : ITaskAsync
{
    /// <summary>Frames to wait; 0 or less waits none.</summary>
    public int frameInterval;

    /// <param name="frameInterval">Frames to wait.</param>
    /// <param name="monoDB">Names the debug context only; not kept.</param>
    public TaskWaitFrames(int frameInterval, Behaviour? monoDB = null) => this.frameInterval = frameInterval;

    // For data files.
    private TaskWaitFrames()
    {
    }

    /// <summary>Waits <see cref="frameInterval"/> frames.</summary>
    public IEnumerator ExecuteAsync() => WaitFrames(frameInterval);

    private static IEnumerator WaitFrames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }
}
