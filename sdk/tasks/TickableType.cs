namespace VorlaSDK.KTaskLib;

/// <summary>The rhythm of a tickable task asset. Stored by name or number in asset files.</summary>
public enum TickableType
{
    /// <summary>Every frame.</summary>
    Update = 0,

    /// <summary>Every <c>secondInterval</c> seconds.</summary>
    XSeconds = 1,

    /// <summary>Every <c>frameInterval</c> frames.</summary>
    XFrames = 2,
}
