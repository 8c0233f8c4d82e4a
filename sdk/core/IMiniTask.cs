namespace VorlaSDK;

/// <summary>A small task with its own init and teardown; nothing in the SDK calls it.</summary>
public interface IMiniTask
{
    /// <summary>Sets the task up.</summary>
    void OnInitTask();

    /// <summary>Tears the task down.</summary>
    void OnDestroyTask();
}
