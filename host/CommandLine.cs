using System.Globalization;
using System.Text;

namespace Host;

/// <summary>
/// Parses the command line: the host's options and the game's (<see cref="GameDescription.Options"/>).
/// Every option may be written <c>--name value</c> or <c>--name=value</c>, and at most once.
/// </summary>
public static class CommandLine
{
    private const int MaxWindowSide = 16384;

    // The host's options with their usage lines, in the order they are listed; --headless is made
    // per game (it names the game's options that end a run) and --help comes last.
    private static readonly (string Name, string Usage)[] HostLines =
    [
        ("--headless", ""),
        ("--frames", "--frames N         stop after N frames (N >= 0)"),
        ("--data-dir", "--data-dir DIR     keep preferences and the error log in DIR"),
        ("--seed", "--seed S           seed of the world's random generator (a 32-bit integer)"),
        ("--window", "--window WxH       window size in pixels, e.g. 1280x720 (window only)"),
        ("--screenshot", "--screenshot FILE  save a PNG of the last frame to FILE (window only)"),
        ("--screenshot-at", "--screenshot-at T  with --screenshot: take it after T seconds of game time, or at 'result' (a result\n                   panel shown); the window then runs on a virtual 1/60 s clock and stops there"),
        ("--record", "--record FILE      write the run to FILE: seed, start, each frame's delta and input, the outcome"),
        ("--replay", "--replay FILE      play FILE back exactly (headless or in the window) and compare the outcome"),
        ("--timings", "--timings          print the time from the start to the first frame past the boot scene, and the\n                   frame times' spread (p50, p99, max) up to the result"),
    ];

    /// <summary>The text printed for <c>--help</c>: the game's commands, the host's and the game's options, the exit codes.</summary>
    /// <param name="game">The game.</param>
    public static string Usage(GameDescription game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var text = new StringBuilder();
        text.Append("Usage: ").Append(game.Name).Append(" [options]").Append('\n');
        foreach (GameCommand command in game.Commands)
        {
            foreach (string line in command.Usage) text.Append("       ").Append(game.Name).Append(' ').Append(line).Append('\n');
        }
        text.Append("  (no options)       start the game in a window").Append('\n');
        foreach (string usage in OptionLines(game))
        {
            foreach (string line in usage.Split('\n')) text.Append("  ").Append(line).Append('\n');
        }
        text.Append("  --help             show this text").Append('\n');
        text.Append("Exit codes: 0 success, 1 exceptions were reported, the content is broken or a replay differs, 2 bad command line or missing content.");
        return text.ToString();
    }

    /// <summary>Reads the options.</summary>
    /// <param name="args">The command line, without the program's name.</param>
    /// <param name="game">The game, whose options are read with the host's.</param>
    /// <exception cref="UsageException">An option is unknown, repeated, missing its value, has a bad value, or cannot go with another.</exception>
    public static HostOptions Parse(IReadOnlyList<string> args, GameDescription game)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(game);
        // Help wins over any mistake elsewhere on the line, so the usage text is always reachable.
        if (args.Any(a => a is "--help" or "-h")) return new HostOptions { Help = true };

        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            GameOption? gameOption = game.FindOption(name);
            if (gameOption is null && !IsHostOption(name))
                throw new UsageException($"Unknown option '{arg}'.");
            if (!seen.Add(name))
                throw new UsageException($"The option {name} is given more than once.");

            if (name is "--headless" or "--timings" || gameOption is { TakesValue: false })
            {
                if (inlineValue is not null) throw new UsageException($"The option {name} takes no value, but '{arg}' gives one.");
                options = gameOption is not null ? options.WithParsed(gameOption, gameOption.Parse(null))
                    : name == "--headless" ? options with { Headless = true } : options with { Timings = true };
                continue;
            }

            if (gameOption is { OptionalValue: true })
            {
                // The value is optional: a following option is not taken as its value.
                string? optional = inlineValue;
                if (optional is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) optional = args[++i];
                options = options.WithParsed(gameOption, gameOption.Parse(optional));
                continue;
            }

            string value;
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else
            {
                if (i + 1 >= args.Count) throw new UsageException($"The option {name} needs a value after it.");
                value = args[++i];
            }
            if (value.Length == 0) throw new UsageException($"The option {name} needs a non-empty value.");

            if (gameOption is not null)
            {
                options = options.WithParsed(gameOption, gameOption.Parse(value));
                continue;
            }
            options = name switch
            {
                "--frames" => options with { Frames = ParseCount(name, value) },
                "--seed" => options with { Seed = ParseSeed(value) },
                "--data-dir" => options with { DataDir = value },
                "--window" => options with { Window = ParseWindow(value) },
                "--screenshot-at" => options with { ScreenshotAt = ScreenshotMoment.Parse(value) },
                "--record" => options with { Record = value },
                "--replay" => options with { Replay = value },
                _ => options with { Screenshot = value },
            };
        }

        if (options.ScreenshotAt is not null && options.Screenshot is null)
            throw new UsageException("The option --screenshot-at needs --screenshot FILE: it says when that picture is taken.");
        game.Hooks.CheckOptions(options);
        if (options.Replay is not null) CheckReplay(options, game);
        if (options.Headless)
        {
            if (options.Frames is null && !game.EndsRun(options) && options.Replay is null) throw new UsageException("The option --headless needs --frames N: a run without a window must know when to stop.");
            if (options.Window is not null) throw new UsageException("The option --window sizes the window; it cannot be combined with --headless.");
            if (options.Screenshot is not null) throw new UsageException("The option --screenshot needs the window; it cannot be combined with --headless.");
        }
        return options;
    }

    /// <summary>Reads a whole number of 0 or more, for options such as <c>--frames</c>.</summary>
    /// <param name="option">The option's name, for the message.</param>
    /// <param name="value">The option's value.</param>
    /// <exception cref="UsageException">It is not one.</exception>
    public static int ParseCount(string option, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"The option {option} needs a whole number of 0 or more, not '{value}'.");
        return n;
    }

    private static bool IsHostOption(string name) => name == "--headless" || HostLines.Any(l => l.Name == name);

    // The host's lines with the game's put in after the option each names.
    private static List<string> OptionLines(GameDescription game)
    {
        var lines = new List<(string Name, string Usage)>(HostLines);
        lines[0] = ("--headless", $"--headless         run without a window on a virtual clock (needs {StopOptions(game)})");
        foreach (GameOption option in game.Options)
        {
            int after = option.ListedAfter is string name ? lines.FindIndex(l => l.Name == name) : -1;
            lines.Insert(after >= 0 ? after + 1 : lines.Count, (option.Name, option.Usage));
        }
        return lines.ConvertAll(l => l.Usage);
    }

    // "--frames, --play-all or --replay": what lets a headless run know when to stop.
    private static string StopOptions(GameDescription game)
    {
        List<string> names = ["--frames", .. game.Options.Where(o => o.EndsRun).Select(o => o.Name), "--replay"];
        return string.Join(", ", names.Take(names.Count - 1)) + " or " + names[^1];
    }

    // A replay starts and runs exactly as recorded, so nothing that shapes the run may be given again.
    private static void CheckReplay(HostOptions options, GameDescription game)
    {
        string? clash = options.Record is not null ? "--record" : null;
        clash ??= game.Options.FirstOrDefault(o => o.FixedByRecording && options.Has(o))?.Name;
        clash ??= options switch
        {
            { Seed: not null } => "--seed",
            { Frames: not null } => "--frames",
            _ => null,
        };
        if (clash is not null)
            throw new UsageException($"The option {clash} cannot be combined with --replay: the recording fixes the seed, the start, the input and the number of frames.");
    }

    private static int ParseSeed(string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw new UsageException($"The option --seed needs a 32-bit integer, not '{value}'.");
        return seed;
    }

    private static WindowSize ParseWindow(string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 1 and <= MaxWindowSide && h is >= 1 and <= MaxWindowSide)
        {
            return new WindowSize(w, h);
        }
        throw new UsageException($"The option --window needs WIDTHxHEIGHT with each side from 1 to {MaxWindowSide} pixels, e.g. 1280x720, not '{value}'.");
    }
}
