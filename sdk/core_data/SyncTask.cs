namespace VorlaSDK.CoreDataLib;

/// <summary>A callback job: runs at once when its turn comes.</summary>
[Serializable]
public class SyncTask : TaskBase
{
    /// <summary>The callback to run.</summary>
    public OnDoAnything? task;

    /// <summary>The callback to run.</summary>
    public OnDoAnything? Task => task;
}
