using Host;

namespace App;

/// <summary>The options Runway Rush adds to the host's: the development start, the bot and its play-through.</summary>
public static class RunnerOptions
{
    /// <summary><c>--level K</c>: boot as usual, then play build-list index K in place of the saved level.</summary>
    public static readonly ValueOption<int> Level = new("--level",
        "--level K          boot as usual, then play build-list index K in place of the saved level",
        value => CommandLine.ParseCount("--level", value!))
    {
        ListedAfter = "--frames",
        FixedByRecording = true,
    };

    /// <summary><c>--bot [MODE]</c>: the bot plays through the input feed (smart when no mode is given).</summary>
    public static readonly ValueOption<BotMode> Bot = new("--bot",
        "--bot [MODE]       let the bot play through the input: smart (default) or straight (hold, never steer)",
        ParseBotMode)
    {
        ValueIsOptional = true,
        ListedAfter = "--screenshot-at",
        FixedByRecording = true,
    };

    /// <summary><c>--play-all</c>: with the bot, every level in order, one line each; the run ends itself.</summary>
    public static readonly FlagOption PlayAll = new("--play-all",
        "--play-all         with --bot: play every level in order from an empty --data-dir, one line per level")
    {
        ListedAfter = "--bot",
        FixedByRecording = true,
        EndsRun = true,
    };

    /// <summary>All of them, in the order a replay names the first one it refuses.</summary>
    public static readonly IReadOnlyList<GameOption> All = [Bot, PlayAll, Level];

    /// <summary>
    /// The level scene <c>--level</c> asked for, or null (also for 0, the boot scene). The run still
    /// boots the boot scene; the level manager starts at this build index in place of the saved level.
    /// </summary>
    public static int? DevelopmentLevel(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.TryGet(Level, out int level) && level > 0 ? level : null;
    }

    private static BotMode ParseBotMode(string? value) => value switch
    {
        null or "smart" => BotMode.Smart,
        "straight" => BotMode.Straight,
        _ => throw new UsageException($"The option --bot takes the mode smart or straight, not '{value}'."),
    };
}
