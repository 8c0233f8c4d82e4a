namespace VorlaSDK.CoreDataLib;

/// <summary>A job of an <see cref="FSerialTaskScheduler"/>: its name, caller id and progress flags.</summary>
[Serializable]
public class TaskBase
{
    public string taskName = "";
    public int PID;
    public bool executed;
    public bool executing;

    public string TaskName => taskName;

    public int ProcessID => PID;

    public bool Executed => executed;

    public bool IsExecuting => executing;
}
