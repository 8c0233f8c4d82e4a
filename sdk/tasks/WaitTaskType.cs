namespace VorlaSDK.KTaskLib;

/// <summary>How a wait task asset waits. Stored by name or number in asset files.</summary>
public enum WaitTaskType
{
    /// <summary>Waits <c>secondsToWait</c> seconds.</summary>
    WaitSecond = 0,
    /// <summary>Waits until the stop condition holds.</summary>
    WaitUntil = 1,
    /// <summary>Waits <c>framesToWait</c> frames.</summary>
    WaitFrames = 2,
    /// <summary>Waits one frame.</summary>
    WaitSingleFrame = 3,
}
