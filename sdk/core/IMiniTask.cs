namespace VorlaSDK;

/// <summary>A small task with its own init and teardown; nothing in the SDK calls it.</summary>
public interface IMiniTask
{
    void OnInitTask();

    void OnDestroyTask();
}
