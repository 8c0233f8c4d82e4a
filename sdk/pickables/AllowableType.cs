namespace VorlaSDK.Pickables;

/// <summary>Who may collect a pickable.</summary>
public enum AllowableType
{
    PlayerOnly = 0,
    AIOnly = 1,
    Both = 2,
}
