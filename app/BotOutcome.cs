namespace App;

/// <summary>How one attempt at a level ended.</summary>
public enum BotOutcome
{
    /// <summary>The success panel opened.</summary>
    Won,

    /// <summary>The failure panel opened (or the player died in a level without one).</summary>
    Lost,

    /// <summary>No result within <see cref="Bot.AttemptTimeLimitSeconds"/> of the first tap.</summary>
    TimedOut,

    /// <summary>The scene has no player to drive.</summary>
    Unplayable,

    /// <summary>The level could not be loaded: the game showed its load-failure panel instead.</summary>
    NotLoaded,
}
