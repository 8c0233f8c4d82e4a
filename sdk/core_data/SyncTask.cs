namespace VorlaSDK.CoreDataLib;

/// <summary>A callback job: runs at once when its turn comes.</summary>
[Serializable]
public class SyncTask : TaskBase
{
    public OnDoAnything? task;

    public OnDoAnything? Task => task;
}
