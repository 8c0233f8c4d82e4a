namespace VorlaSDK.KTaskLib;

/// <summary>How a task asset runs its lists. Stored by name or number in asset files.</summary>
public enum TaskType
{
    /// <summary>The plain tasks once, at once.</summary>
    Normal = 0,

    /// <summary>The asynchronous tasks one after another (or all at once without <c>waitForCompletion</c>).</summary>
    Async = 1,

    /// <summary>The plain tasks repeated on the asset's rhythm until its stop condition holds.</summary>
    Tickable = 2,
}
