namespace App;

/// <summary>What the bot does after an attempt.</summary>
public enum BotChoice
{
    /// <summary>Click the success panel's next button.</summary>
    Next,

    /// <summary>Click the failure panel's retry button.</summary>
    Retry,

    /// <summary>Click nothing; wait for another scene.</summary>
    Stop,
}
