/*
 * Follows a run from option checks to its end through the hooks a game can override.
 * RecordingHooks and a scripted front end write into one shared list, so their calls can be
 * compared as a single sequence. RefusingHooks stops the run early with a chosen exit code, and
 * SummaryHooks adds fields to the headless summary line. The runs use the test game's own data
 * directory, which also shows whether a refused start has touched the disk.
 */
using Engine;

namespace Host.Tests;

/// <summary>Where a game joins a run: every hook once, in order, around the front end's own calls.</summary>
public sealed class GameHooksTests : IDisposable
{
    private readonly TinyGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_hooks_come_in_order_around_the_front_end_and_the_boot()
    {
        var calls = new List<string>();
        var hooks = new RecordingHooks(calls);
        // The first callback stands for the front end's run and its return value is the exit code;
        // the second is called before the boot. Both add to the same list as the hooks.
        var front = new TinyGame.ScriptedFrontEnd(
            session =>
            {
                calls.Add($"front run scene={session.World.Scenes.ActiveScene.Name}");
                session.World.Step(2);
                return ExitCodes.Success;
            },
            session => calls.Add("front before boot"));

        HostedRun run = _game.Run(TinyGame.Plain with { Hooks = hooks }, ["--data-dir", _game.DataDir], _ => front);

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        // The world is not yet booted in Opened or in Booting, and the boot scene is active by
        // Booted, so a hook that needs a scene belongs there or later. The run ends only after the
        // front end has returned.
        Assert.Equal(
        [
            "check options", "check start", "check build list boot,level", "opened booted=False",
            "front before boot", "attach", "booting booted=False", "booted scene=boot", "front run scene=boot", "run ended",
        ], calls);
    }

    [Fact]
    public void A_hook_that_refuses_the_start_ends_the_run_in_one_line_with_its_exit_code_before_anything_is_opened()
    {
        var hooks = new RefusingHooks();

        HostedRun run = _game.Run(TinyGame.Plain with { Hooks = hooks }, ["--headless", "--frames", "1", "--data-dir", _game.DataDir]);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // The host puts the game's name before the failure's message, so the hook supplies only
        // 'not today.'.
        Assert.Equal(["CoinDash: not today."], run.ErrorLines);
        Assert.False(Directory.Exists(_game.DataDir), "the data directory was made for a refused start");
    }

    [Fact]
    public void The_headless_summary_ends_with_the_games_own_fields_in_its_order()
    {
        var hooks = new SummaryHooks([new("state", "lobby"), new("score", "7")]);

        HostedRun run = _game.Run(TinyGame.Plain with { Hooks = hooks }, ["--headless", "--frames", "3", "--data-dir", _game.DataDir]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        // Three frames of 1/60 s make the 0.050 s. The game's fields follow the host's own in the
        // order the hook returned them.
        Assert.Matches(@"^headless frames=3 scene=boot objects=1 behaviours=1 errors=0 exceptions=0 time=0\.050s state=lobby score=7\r?\n$", run.Output);
        // One entry shows that the fields were asked for once, while the boot scene was still
        // active.
        Assert.Equal(["boot"], hooks.SeenScenes);
    }

    /// <summary>
    /// The summary is a line of name=value words split by spaces. A space in the value, an equals
    /// sign in the name or an empty name would make it ambiguous, and scene and time are names the
    /// host already prints.
    /// </summary>
    [Theory]
    [InlineData("state", "two words")]
    [InlineData("a=b", "c")]
    [InlineData("", "empty name")]
    [InlineData("scene", "mine")]
    [InlineData("time", "0s")]
    public void A_summary_field_that_would_break_the_line_is_refused_as_the_games_mistake(string name, string value)
    {
        var hooks = new SummaryHooks([new(name, value)]);

        HostedRun run = _game.Run(TinyGame.Plain with { Hooks = hooks }, ["--headless", "--frames", "1", "--data-dir", _game.DataDir]);

        // Reported as a fault, with no summary line cut in two.
        Assert.Equal(ExitCodes.Faulted, run.ExitCode);
        Assert.Contains($"The game's summary field '{name}={value}' is not one word", run.Error, StringComparison.Ordinal);
        // Empty output means the fields are checked before any part of the summary is written.
        Assert.Equal("", run.Output);
    }

    private sealed class SummaryHooks(KeyValuePair<string, string>[] fields) : GameHooks
    {
        /// <summary>
        /// Gains one scene name per call of SummaryFields, so its length is also the number of
        /// calls.
        /// </summary>
        public List<string> SeenScenes { get; } = new();

        public override IReadOnlyList<KeyValuePair<string, string>> SummaryFields(World world)
        {
            SeenScenes.Add(world.Scenes.ActiveScene.Name);
            return fields;
        }
    }

    private sealed class RecordingHooks(List<string> calls) : GameHooks
    {
        public override void CheckOptions(HostOptions options) => calls.Add("check options");

        public override void CheckStart(HostOptions options, HostEnvironment environment) => calls.Add("check start");

        public override void CheckBuildList(HostOptions options, IReadOnlyList<string> buildList) => calls.Add($"check build list {string.Join(',', buildList)}");

        public override void Opened(GameSession session) => calls.Add($"opened booted={session.World.IsBooted}");

        public override void Attach(GameSession session)
        {
            calls.Add("attach");
            // The end of the run is an event of the session and not a hook to override, so it is
            // subscribed to here, while the session is being attached.
            session.RunEnded += _ => calls.Add("run ended");
        }

        public override void Booting(GameSession session) => calls.Add($"booting booted={session.World.IsBooted}");

        public override void Booted(GameSession session) => calls.Add($"booted scene={session.World.Scenes.ActiveScene.Name}");
    }

    private sealed class RefusingHooks : GameHooks
    {
        /// <summary>
        /// HostFailure carries the exit code and the message that the run is expected to end with.
        /// </summary>
        public override void CheckStart(HostOptions options, HostEnvironment environment) => throw new HostFailure(ExitCodes.Usage, "not today.");

        /// <summary>
        /// Throws so that a host going on after the refusal would fail the test and not pass
        /// unnoticed.
        /// </summary>
        public override void Opened(GameSession session) => throw new InvalidOperationException("opened after a refused start");
    }
}
