/*
 * Turns the argument list into one HostOptions value, or throws a UsageException whose message
 * explains the refusal. Parse walks the arguments once, from left to right: it splits off an
 * inline value, checks the name against IsKnown, and hands the text to a small parser for each
 * kind of value. Rules that concern several options are checked only after that walk, so the order
 * of options on the line does not matter. Nothing is printed and no path is checked here;
 * GameHost.Run catches the exception and picks the exit code.
 */
using System.Globalization;

namespace App;

/// <summary>Parses the host's command line. Every option may be written <c>--name value</c> or <c>--name=value</c>.</summary>
public static class CommandLine
{
    /// <summary>The text printed for <c>--help</c> and after every usage error.</summary>
    public const string Usage =
        """
        Usage: RunwayRush [options]
               RunwayRush new-asset "MENU PATH" FILE   write a data asset with its default values
               RunwayRush new-asset --list              list the menu paths of the data assets
               RunwayRush validate [--scene NAME]       check the content; one line per issue, exit 1 if any
          (no options)       start the game in a window
          --headless         run without a window on a virtual clock (needs --frames, --play-all or --replay)
          --frames N         stop after N frames (N >= 0)
          --level K          boot as usual, then play build-list index K in place of the saved level
          --data-dir DIR     keep preferences and the error log in DIR
          --seed S           seed of the world's random generator (a 32-bit integer)
          --window WxH       window size in pixels, e.g. 1280x720 (window only)
          --screenshot FILE  save a PNG of the last frame to FILE (window only)
          --screenshot-at T  with --screenshot: take it after T seconds of game time, or at 'result' (a result
                             panel shown); the window then runs on a virtual 1/60 s clock and stops there
          --bot [MODE]       let the bot play through the input: smart (default) or straight (hold, never steer)
          --play-all         with --bot: play every level in order from an empty --data-dir, one line per level
          --record FILE      write the run to FILE: seed, start, each frame's delta and input, the outcome
          --replay FILE      play FILE back exactly (headless or in the window) and compare the outcome
          --help             show this text
        Exit codes: 0 success, 1 exceptions were reported, the content is broken or a replay differs, 2 bad command line or missing content.
        """;

    /// <summary>
    /// Inclusive upper limit for each side in ParseWindow, whose error text quotes it too, so a
    /// change here reaches both.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <summary>Reads the options.</summary>
    /// <exception cref="UsageException">An option is unknown, repeated, missing its value, or has a bad value.</exception>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Help wins over any mistake elsewhere on the line, so the usage text is always reachable.
        if (args.Any(a => a is "--help" or "-h")) return new HostOptions { Help = true };

        // Each accepted option replaces this value with a changed copy; an option that is not
        // given keeps its default, and the checks after the loop read null as "not given".
        var options = new HostOptions();
        // Holds names without their values, so "--level 1 --level=2" is caught as a repeat.
        // Ordinal comparison matches IsKnown, which is case-sensitive as well.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // The test eq > 2 demands at least one character between the dashes and the sign, so
            // "--=5" stays whole and is refused as unknown. Only the first sign splits:
            // "--data-dir=a=b" gives the name "--data-dir" and the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // This also refuses a bare word that no option before it has taken as its value.
            if (!IsKnown(name))
                throw new UsageException($"Unknown option '{arg}'.");
            if (!seen.Add(name))
                throw new UsageException($"The option {name} is given more than once.");

            if (IsFlag(name))
            {
                if (inlineValue is not null) throw new UsageException($"The option {name} takes no value, but '{arg}' gives one.");
                // Any flag other than --headless ends up as PlayAll, so a new name in IsFlag needs
                // its own case here.
                options = name == "--headless" ? options with { Headless = true } : options with { PlayAll = true };
                continue;
            }

            if (name == "--bot")
            {
                // The mode is optional: a following option is not taken as its value.
                string? mode = inlineValue;
                // Advancing i consumes the mode, so the loop does not read it again as an option.
                // "--bot straight" takes two arguments, while "--bot --play-all" takes one and
                // leaves the mode null, which means smart. "--bot=" passes an empty string, not
                // null, and ParseBotMode refuses it.
                if (mode is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) mode = args[++i];
                options = options with { Bot = ParseBotMode(mode) };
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
                // The next argument is taken as it stands, even with a leading dash, which is what
                // lets "--seed -5" work.
                value = args[++i];
            }
            // Catches both "--record=" and an empty argument after the name, before a parser or a
            // path option sees it.
            if (value.Length == 0) throw new UsageException($"The option {name} needs a non-empty value.");

            // The last arm stands for --screenshot, the one known name left over. A name added to
            // IsKnown without an arm here would silently set Screenshot.
            options = name switch
            {
                "--frames" => options with { Frames = ParseCount(name, value) },
                "--level" => options with { Level = ParseCount(name, value) },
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
        if (options.PlayAll && options.Bot is null)
            throw new UsageException("The option --play-all needs --bot: the play-through is played by the bot.");
        // Runs before the headless checks, so a forbidden option beside --replay is reported as a
        // clash with the replay first.
        if (options.Replay is not null) CheckReplay(options);
        if (options.Headless)
        {
            // Any one of --frames, --play-all or --replay is enough to satisfy this check.
            // "--frames 0" counts too, since the test is for null and not for zero.
            if (options.Frames is null && !options.PlayAll && options.Replay is null) throw new UsageException("The option --headless needs --frames N: a run without a window must know when to stop.");
            if (options.Window is not null) throw new UsageException("The option --window sizes the window; it cannot be combined with --headless.");
            if (options.Screenshot is not null) throw new UsageException("The option --screenshot needs the window; it cannot be combined with --headless.");
        }
        return options;
    }

    /// <summary>
    /// Flags take no value. Parse handles them before it looks for one, so the argument after a
    /// flag is read as an option of its own.
    /// </summary>
    private static bool IsFlag(string name) => name is "--headless" or "--play-all";

    private static bool IsKnown(string name) => IsFlag(name)
        || name is "--frames" or "--level" or "--seed" or "--data-dir" or "--window" or "--screenshot" or "--bot"
        || name is "--screenshot-at" or "--record" or "--replay";

    // A replay starts and runs exactly as recorded, so nothing that shapes the run may be given again.
    private static void CheckReplay(HostOptions options)
    {
        // The first match in this order is the one reported, even if several clash. Options left
        // out of the list, such as --headless, --window, --screenshot and --data-dir, may
        // accompany a replay.
        string? clash = options switch
        {
            { Record: not null } => "--record",
            { Bot: not null } => "--bot",
            { PlayAll: true } => "--play-all",
            { Level: not null } => "--level",
            { Seed: not null } => "--seed",
            { Frames: not null } => "--frames",
            _ => null,
        };
        if (clash is not null)
            throw new UsageException($"The option {clash} cannot be combined with --replay: the recording fixes the seed, the start, the input and the number of frames.");
    }

    /// <summary>
    /// Null means --bot came without a mode. Matching is case-sensitive, so "Smart" is refused.
    /// </summary>
    private static BotMode ParseBotMode(string? value) => value switch
    {
        null or "smart" => BotMode.Smart,
        "straight" => BotMode.Straight,
        _ => throw new UsageException($"The option --bot takes the mode smart or straight, not '{value}'."),
    };

    private static int ParseCount(string name, string value)
    {
        // NumberStyles.None admits digits only: "-1", "+1" and " 5" all fail, and so does
        // 2147483648, which overflows an int. The result is therefore never negative.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"The option {name} needs a whole number of 0 or more, not '{value}'.");
        return n;
    }

    private static int ParseSeed(string value)
    {
        // A leading sign is allowed here, unlike in ParseCount, so the full int range from
        // -2147483648 to 2147483647 is accepted.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw new UsageException($"The option --seed needs a 32-bit integer, not '{value}'.");
        return seed;
    }

    private static WindowSize ParseWindow(string value)
    {
        // Either case of the letter separates the sides. "1280x720" yields two parts, while "1280"
        // yields one and "1x2x3" three, and the length test below refuses both. "0x720" has two
        // parts but fails the range check.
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
