using App;
using Engine;
using Engine.Timing;

namespace App.Tests.Bot;

/// <summary>
/// A shipped level played by the smart bot from its load to its finish, warm: every frame either
/// spawns, belongs to the load (its staged start-up of systems and actors), or allocates nothing.
/// The finish walk, the result panel with its coins, the hazards and the walking pickups' touches
/// are among the quiet frames.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class BotPlayAllocationTests : IDisposable
{
    private const int FrameLimit = 120 * 60;

    private readonly TempDirectory _dirs = new();

    public void Dispose() => _dirs.Dispose();

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void A_level_won_by_the_bot_allocates_only_in_spawn_and_load_frames(int level)
    {
        var environment = new HostEnvironment
        {
            CurrentDirectory = _dirs.Dir("cwd"),
            ExecutableDirectory = AppContext.BaseDirectory,
            Out = TextWriter.Null,
            Error = TextWriter.Null,
            GetEnvironment = _ => null,
        };
        var options = new HostOptions { Headless = true, DataDir = _dirs.Dir("data") }.With(RunnerOptions.Bot, BotMode.Smart).With(RunnerOptions.Level, level);
        GameSession session = GameSession.Open(RunwayRushGame.Description, options, ShippedPlayThrough.ContentRoot, new VirtualClock(HeadlessFrontEnd.FrameSeconds), environment);
        World world = session.World;
        var bot = world.AddModule(new global::App.Bot(BotMode.Smart));
        // The bot is the harness: its own bytes (its plans, its record of the attempt) are not the game's.
        var botBytes = new BotBytes();
        world.AddModule(new BotBytes.Mark(botBytes, bot.Order - 1, stop: false));
        world.AddModule(new BotBytes.Mark(botBytes, bot.Order + 1, stop: true));
        BotAttempt? result = null;
        bot.Decide = attempt =>
        {
            result = attempt;
            return BotChoice.Stop;
        };
        try
        {
            session.Boot();
            // The first play compiles every path the measured one takes, its finish among them.
            for (int i = 0; i < FrameLimit && result is null; i++) world.Step();
            Assert.NotNull(result);
            result = null;
            // Sounds and music are built off the main thread; on a busy machine one could still be in the
            // works, and waiting for it is not the game's allocation.
            AwaitSounds();
            world.Scenes.LoadScene(level);

            var quietButAllocating = new List<string>();
            int loadFrames = 0, spawnFrames = 0, frames = 0;
            while (result is null && frames < FrameLimit)
            {
                long made = world.Instantiations;
                long stages = world.LoadStageFrames;
                long botBefore = botBytes.Total;
                long before = GC.GetAllocatedBytesForCurrentThread();
                world.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (botBytes.Total - botBefore);
                frames++;
                if (world.Instantiations != made) spawnFrames++;
                else if (world.LoadStageFrames != stages) loadFrames++;
                else if (bytes > 0) quietButAllocating.Add($"frame {frames}: {bytes} bytes");
            }

            Assert.True(result is { Outcome: BotOutcome.Won }, $"the bot did not win level {level} in {frames} frames");
            Assert.True(loadFrames > 0, "the load's staged start-up was not seen");
            Assert.True(spawnFrames > 0, "nothing spawned");
            Assert.True(quietButAllocating.Count == 0, "frames without a spawn or a load allocated: " + string.Join(", ", quietButAllocating));
        }
        finally
        {
            session.Shutdown();
        }
    }

    /// <summary>The bytes the bot allocates, from a module just before it to one just after it.</summary>
    private sealed class BotBytes
    {
        private long _started;

        public long Total { get; private set; }

        public sealed class Mark(BotBytes owner, int order, bool stop) : EngineModule
        {
            public override int Order => order;

            protected override void PollInput()
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (stop) owner.Total += now - owner._started;
                else owner._started = now;
            }
        }
    }

    private static void AwaitSounds()
    {
        foreach (GameSound sound in Enum.GetValues<GameSound>()) _ = GameSounds.Shared[sound];
        _ = MusicTracks.Shared.LevelLoop;
        _ = MusicTracks.Shared.FinishJingle;
    }
}
