namespace VorlaSDK.KTaskLib;

/// <summary>How a wait task asset waits. Stored by name or number in asset files.</summary>
public enum WaitTaskType
{
    WaitSecond = 0,
    WaitUntil = 1,
    WaitFrames = 2,
    WaitSingleFrame = 3,
}
