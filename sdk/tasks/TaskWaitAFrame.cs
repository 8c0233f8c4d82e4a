using System.Collections;

namespace VorlaSDK.KTaskLib;

/// <summary>A wait of one frame. Also a designer entry for asynchronous task lists (no fields).</summary>
[Serializable]
public class TaskWaitAFrame : ITaskAsync
{
    /// <summary>Waits one frame.</summary>
    public IEnumerator ExecuteAsync() => WaitOneFrame();

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}
