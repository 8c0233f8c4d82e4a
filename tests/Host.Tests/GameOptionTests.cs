/*
 * Gives a game three options of different shapes, a flag, a whole number and a text with an
 * optional value, and follows them through parsing, the usage text and real runs. The options are
 * static objects that serve as keys: the same object declares the option, sets a value with With
 * and asks for it with Has. Parsing tests call CommandLine directly, and the last test runs the
 * game with a module that quits after a set number of frames.
 */
namespace Host.Tests;

/// <summary>Options a game adds: parsed with the host's, listed where the game says, honoured by replays and headless runs.</summary>
public sealed class GameOptionTests : IDisposable
{
    /// <summary>
    /// EndsRun tells the host that the game stops by itself, which lets --headless go without
    /// --frames and keeps the summary from being printed.
    /// </summary>
    private static readonly FlagOption Rush = new("--rush", "--rush             play every course once, then quit") { EndsRun = true, ListedAfter = "--frames" };

    /// <summary>
    /// A replay refuses this option because of FixedByRecording. It is listed after --rush, itself
    /// a game option, so such places can form a chain. The value is not optional, so a bare
    /// '--start' is refused before the parser function would need it.
    /// </summary>
    private static readonly ValueOption<int> Start = new("--start", "--start K          start at course K", value => CommandLine.ParseCount("--start", value!))
    {
        FixedByRecording = true,
        ListedAfter = "--rush",
    };

    /// <summary>
    /// A null value means the option stood alone and gives gold. '--skin=' passes an empty string
    /// instead, which is neither null nor a known look and so ends in the exception. With no
    /// ListedAfter, it is listed behind the host's options, just before --help.
    /// </summary>
    private static readonly ValueOption<string> Skin = new("--skin", "--skin [NAME]      the player's look (gold when no name is given)", value => value switch
    {
        null => "gold",
        "gold" or "silver" => value,
        _ => throw new UsageException($"The option --skin takes gold or silver, not '{value}'."),
    })
    {
        ValueIsOptional = true,
    };

    private readonly TinyGame _game = new();

    public void Dispose() => _game.Dispose();

    private static GameDescription Game => TinyGame.Plain with { Options = [Skin, Rush, Start], Hooks = new NoRushWithStart() };

    /// <summary>
    /// The expected options are compared by value. The case with --skin before --start builds them
    /// in the other order, so the order on the line must not matter.
    /// </summary>
    public static TheoryData<string, HostOptions> GoodCases => new()
    {
        { "--rush --headless", new HostOptions { Headless = true }.With(Rush) },
        { "--start 3 --frames 9", new HostOptions { Frames = 9 }.With(Start, 3) },
        { "--start=0", new HostOptions().With(Start, 0) },
        { "--skin", new HostOptions().With(Skin, "gold") },
        // A following option is not the value.
        { "--skin --frames 2", new HostOptions { Frames = 2 }.With(Skin, "gold") },
        { "--skin silver", new HostOptions().With(Skin, "silver") },
        { "--frames 4 --skin=silver --start 1", new HostOptions { Frames = 4 }.With(Start, 1).With(Skin, "silver") },
    };

    [Theory]
    [MemberData(nameof(GoodCases))]
    public void Game_options_parse_with_the_hosts(string commandLine, HostOptions expected)
    {
        HostOptions parsed = CommandLine.Parse(commandLine.Split(' '), Game);

        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// '--headless --start 2' fails because --start does not end a run as --rush does. In the
    /// replay case --skin passes, since it is not fixed by a recording, and the reason names
    /// --start.
    /// </summary>
    [Theory]
    [InlineData("--start x", "The option --start needs a whole number of 0 or more, not 'x'.")]
    [InlineData("--start", "The option --start needs a value after it.")]
    [InlineData("--start=", "The option --start needs a non-empty value.")]
    [InlineData("--skin=", "The option --skin takes gold or silver, not ''.")]
    [InlineData("--skin red", "The option --skin takes gold or silver, not 'red'.")]
    [InlineData("--rush=yes", "The option --rush takes no value, but '--rush=yes' gives one.")]
    [InlineData("--rush --rush", "The option --rush is given more than once.")]
    [InlineData("--rush --start 2", "The option --start cannot go with --rush.")]
    [InlineData("--headless --start 2", "The option --headless needs --frames N")]
    [InlineData("--replay r --skin --start 1", "The option --start cannot be combined with --replay")]
    public void Bad_game_options_are_refused_with_the_reason(string commandLine, string reason)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(commandLine.Split(' '), Game));

        Assert.StartsWith(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_usage_lists_each_game_option_after_the_one_it_names()
    {
        string usage = CommandLine.Usage(Game);

        // Keeps the lines that begin with two spaces and a dash pair, which leaves out the heading
        // and the '(no options)' line, and takes the first word of each. The game declares Skin,
        // Rush, Start, so the list shows that ListedAfter decides the place and not the order of
        // declaration.
        string[] order = usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).Select(l => l.Trim().Split(' ')[0]).ToArray();
        Assert.Equal(["--headless", "--frames", "--rush", "--start", "--data-dir", "--seed", "--window", "--screenshot", "--screenshot-at", "--record", "--replay", "--timings", "--skin", "--help"], order);
        // An option that ends the run is added to the help of --headless as another way to meet
        // its need.
        Assert.Contains("(needs --frames, --rush or --replay)", usage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_the_game_ends_itself_needs_no_frames_stops_when_it_quits_and_prints_no_summary()
    {
        // One hooks object serves all three runs and Last is replaced in each, so the frame count
        // has to be read before the next run starts.
        var hooks = new QuitsAfter(10);
        GameDescription game = Game with { Hooks = hooks };

        HostedRun ended = _game.RunWithData(game, "--headless", "--rush");
        int endedFrames = hooks.Last!.Frames;
        // The limit of 3 comes before the game would quit at 10, so the run stops at 3 frames. It
        // still prints no summary, because --rush is given; the run after it drops --rush and gets
        // one.
        HostedRun capped = _game.RunWithData(game, "--headless", "--rush", "--frames", "3");
        int cappedFrames = hooks.Last!.Frames;
        HostedRun plain = _game.RunWithData(game, "--headless", "--frames", "3");

        Assert.Equal((ExitCodes.Success, "", "", 10), (ended.ExitCode, ended.Output, ended.Error, endedFrames));
        Assert.Equal((ExitCodes.Success, "", 3), (capped.ExitCode, capped.Output, cappedFrames));
        Assert.StartsWith("headless frames=3 scene=boot ", plain.Output, StringComparison.Ordinal);
    }

    // Refuses --start with --rush, as a game refuses combinations of its own options.
    private sealed class NoRushWithStart : GameHooks
    {
        public override void CheckOptions(HostOptions options)
        {
            // CommandLine.Parse calls this hook, so the refusal reaches its caller as a
            // UsageException like the host's own, without a run being started.
            if (options.Has(Rush) && options.Has(Start)) throw new UsageException("The option --start cannot go with --rush.");
        }
    }

    // A game that quits after some frames.
    private sealed class QuitsAfter(int frames) : GameHooks
    {
        public TinyGame.QuitAfter? Last { get; private set; }

        /// <summary>
        /// Each run gets a new module, so its frame count starts over.
        /// </summary>
        public override void Attach(GameSession session) => Last = session.World.AddModule(new TinyGame.QuitAfter(frames));
    }
}
