using System.Collections;

namespace VorlaSDK.CoreDataLib;

/// <summary>A routine job: the scheduler runs it on its host and waits for its end.</summary>
[Serializable]
public class AsyncTask : TaskBase
{
    /// <summary>The routine to run.</summary>
    public IEnumerator? task;
    /// <summary>Called when the routine has ended.</summary>
    public OnDoAnything? onComplete;

    /// <summary>The routine to run.</summary>
    public IEnumerator? Task => task;

    /// <summary>Called when the routine has ended.</summary>
    public OnDoAnything? OnComplete => onComplete;
}
