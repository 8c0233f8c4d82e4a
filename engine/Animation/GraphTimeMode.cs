namespace Engine.Animation;

/// <summary>Which clock advances a <see cref="PlayableGraph"/>.</summary>
public enum GraphTimeMode
{
    /// <summary>Game time, slowed and paused with the time scale.</summary>
    Scaled = 0,
    /// <summary>Game time that ignores the time scale.</summary>
    Unscaled = 1,
    /// <summary>The audio clock; there is no separate audio clock headless, so it counts unscaled time.</summary>
    AudioClock = 2,
    /// <summary>Advanced only by <see cref="PlayableGraph.Evaluate"/>.</summary>
    Manual = 3,
}
