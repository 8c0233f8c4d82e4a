namespace VorlaSDK.CoreDataLib;

/// <summary>A job of an <see cref="FSerialTaskScheduler"/>: its name, caller id and progress flags.</summary>
[Serializable]
public class TaskBase
{
    /// <summary>The job's name, for messages.</summary>
    public string taskName = "";
    /// <summary>The id the caller gave the job.</summary>
    public int PID;
    /// <summary>Set once the job has run.</summary>
    public bool executed;
    /// <summary>Set while the job runs.</summary>
    public bool executing;

    /// <summary>The job's name, for messages.</summary>
    public string TaskName => taskName;

    /// <summary>The id the caller gave the job.</summary>
    public int ProcessID => PID;

    /// <summary>Whether the job has run.</summary>
    public bool Executed => executed;

    /// <summary>Whether the job runs now.</summary>
    public bool IsExecuting => executing;
}
