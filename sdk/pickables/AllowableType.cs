namespace VorlaSDK.Pickables;

/// <summary>Who may collect a pickable.</summary>
public enum AllowableType
{
    /// <summary>Only player actors.</summary>
    PlayerOnly = 0,
    /// <summary>Only actors that are not players.</summary>
    AIOnly = 1,
    /// <summary>Every actor.</summary>
    Both = 2,
}
