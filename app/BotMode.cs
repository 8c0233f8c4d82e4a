namespace App;

/// <summary>How the bot plays.</summary>
public enum BotMode
{
    /// <summary>Looks ahead and steers toward good pickups, away from bad ones, walls and gaps.</summary>
    Smart,

    /// <summary>Presses and holds, never steers: shows what a level does to a player who does nothing.</summary>
    Straight,
}
