namespace App;

/// <summary>Where the bot is in a level.</summary>
public enum BotPhase
{
    /// <summary>A level arrived; looking at it before the first tap.</summary>
    Waiting,

    /// <summary>Pressed at the tap-to-play prompt; waiting for the game to start.</summary>
    Starting,

    /// <summary>Holding and steering.</summary>
    Running,

    /// <summary>The player reached the end point; the pointer is up until the result panel opens.</summary>
    Finishing,

    /// <summary>A result is in; the bot is about to click the panel's button.</summary>
    Result,

    /// <summary>The button is pressed; it is released in the next frame.</summary>
    Clicking,

    /// <summary>Clicked; waiting for the scene to load.</summary>
    Loading,

    /// <summary>Nothing more to do in this scene.</summary>
    Idle,
}
