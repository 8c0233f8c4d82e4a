using System.Collections;

namespace VorlaSDK.CoreDataLib;

/// <summary>A routine job: the scheduler runs it on its host and waits for its end.</summary>
[Serializable]
public class AsyncTask : TaskBase
{
    public IEnumerator? task;
    public OnDoAnything? onComplete;

    public IEnumerator? Task => task;

    public OnDoAnything? OnComplete => onComplete;
}
