/*
 * Runs the host with a game called CoinDash and checks that this name shapes what a player or
 * script meets: error prefixes, usage text, environment variables and the data folder. The
 * variables are passed to the run as a dictionary. The tests look at the process-like result, or
 * use a scripted front end to see inside the session.
 */
namespace Host.Tests;

/// <summary>The host speaks with the names the game passes in, and with no other game's.</summary>
public sealed class GameNamesTests : IDisposable
{
    private readonly TinyGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Usage_errors_and_the_usage_text_carry_the_games_name()
    {
        HostedRun refused = _game.Run(TinyGame.Plain, ["--level", "1"]);
        HostedRun help = _game.Run(TinyGame.Plain, ["--help"]);

        // A runner's option is no option of another game.
        Assert.Equal(ExitCodes.Usage, refused.ExitCode);
        Assert.Equal(["CoinDash: Unknown option '--level'. Usage: CoinDash [options]; CoinDash --help lists them."], refused.ErrorLines);
        Assert.Equal(ExitCodes.Success, help.ExitCode);
        Assert.StartsWith("Usage: CoinDash [options]\n  (no options)       start the game in a window\n", help.Output, StringComparison.Ordinal);
        // The text names only --frames and --replay because the plain game adds no option that
        // ends a run by itself.
        Assert.Contains("--headless         run without a window on a virtual clock (needs --frames or --replay)", help.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_directory_follows_the_games_variable_and_folder()
    {
        string fromVariable = Path.Combine(_game.Root, "from-variable");
        string xdg = Path.Combine(_game.Root, "xdg");
        var seen = new List<string?>();
        // Noting the directory before the boot records what the host chose for the session, one
        // entry per run.
        var front = new TinyGame.ScriptedFrontEnd(session => ExitCodes.Success, session => seen.Add(session.DataDirectory));
        string[] args = ["--frames", "1"];

        // The game's own variable is used as the full path, with no folder added. The second run
        // leaves it out and falls back to XDG_DATA_HOME plus the game's name. Both also set
        // another game's variable, which would put '/nowhere' in the list if it were obeyed.
        _game.Run(TinyGame.Plain, args, _ => front, new Dictionary<string, string> { ["COINDASH_DATA_DIR"] = fromVariable, ["RUNWAYRUSH_DATA_DIR"] = "/nowhere" });
        _game.Run(TinyGame.Plain, args, _ => front, new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["RUNWAYRUSH_DATA_DIR"] = "/nowhere" });

        Assert.Equal([fromVariable, Path.Combine(xdg, "CoinDash")], seen);
    }

    [Fact]
    public void Errors_of_the_run_and_a_bad_input_script_are_told_in_the_games_name()
    {
        // An entry needs a key and a frame, as in 'F1@2', so a bare 'F1' is a usage error.
        HostedRun script = _game.Run(TinyGame.Plain, ["--headless", "--frames", "1", "--data-dir", _game.DataDir],
            variables: new Dictionary<string, string> { ["COINDASH_INPUT_SCRIPT"] = "F1" });
        // An unclosed brace is not valid JSON. It is written after the first run, so that run's
        // error can come only from the script, and the second run ends as Faulted because the
        // content is at fault, not the command line.
        _game.Write("scenes/boot.json", "{");
        HostedRun broken = _game.RunWithData(TinyGame.Plain, "--headless", "--frames", "1");

        Assert.Equal(ExitCodes.Usage, script.ExitCode);
        Assert.StartsWith("CoinDash: COINDASH_INPUT_SCRIPT: The input script entry 'F1' needs a frame", Assert.Single(script.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(ExitCodes.Faulted, broken.ExitCode);
        Assert.StartsWith("CoinDash: The game content in ", Assert.Single(broken.ErrorLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_in_the_games_variable_reaches_the_world()
    {
        bool pressed = false;
        var front = new TinyGame.ScriptedFrontEnd(session =>
        {
            // Four steps go past the frame the script names. The key is checked after each step
            // and |= keeps a press once it has been seen.
            for (int i = 0; i < 4; i++)
            {
                session.World.Step();
                pressed |= session.World.Input.GetKeyDown(Engine.Input.KeyCode.F1);
            }
            return ExitCodes.Success;
        });

        HostedRun run = _game.Run(TinyGame.Plain, ["--data-dir", _game.DataDir], _ => front, new Dictionary<string, string> { ["COINDASH_INPUT_SCRIPT"] = "F1@2" });

        Assert.Equal(ExitCodes.Success, run.ExitCode);
        Assert.True(pressed, run.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Coin Dash")]
    [InlineData("a=b")]
    public void A_description_without_a_usable_name_is_refused_at_once(string name)
    {
        // Even --help, which needs no world, throws for these names: empty, with a space, or with
        // an equals sign. The exception goes to the caller and is not turned into an exit code.
        Assert.Throws<ArgumentException>(() => _game.Run(TinyGame.Plain with { Name = name }, ["--help"]));
    }
}
