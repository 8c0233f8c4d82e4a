namespace App;

/// <summary>What the command line asked for. Unset values are null.</summary>
public sealed record HostOptions
{
    /// <summary>Run without a window on a virtual clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Print the usage text and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Build-list index of the first scene (0, the boot scene, when null).</summary>
    public int? Level { get; init; }

    /// <summary>Directory for preferences and the error log, overriding the platform default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the world's random generator.</summary>
    public int? Seed { get; init; }

    /// <summary>Window size; the window front end's default when null.</summary>
    public WindowSize? Window { get; init; }

    /// <summary>File to save a picture of the last frame to (window only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>When the screenshot is taken (on a virtual 1/60 s clock); the last frame when null.</summary>
    public ScreenshotMoment? ScreenshotAt { get; init; }

    /// <summary>Let the bot play through the input feed; null for a person.</summary>
    public BotMode? Bot { get; init; }

    /// <summary>Play every level once from a fresh data directory and report each (needs <see cref="Bot"/>).</summary>
    public bool PlayAll { get; init; }

    /// <summary>File to record the run into: seed, start, every frame's delta and input, and the outcome.</summary>
    public string? Record { get; init; }

    /// <summary>Recording to play back on its own deltas and input, compared with its outcome at the end.</summary>
    public string? Replay { get; init; }
}
