using Engine;
using Engine.Audio;
using Game.Tests.Support;

namespace Game.Tests.Slice;

/// <summary>
/// A shipped level played warm allocates only in frames that spawn something (a pickup's effect, a
/// runner's dust, a new animation node): the frames between, with their pickups taken, their sounds
/// played and the rivals running, allocate nothing.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SpawnOnlyAllocationTests : IDisposable
{
    // The level's start-up (its systems and actors start one per frame) and the run's first seconds are left out.
    private const int SettleFrames = 240;
    private const int MeasuredFrames = 30 * 60;

    private readonly ShippedGame _game = new();
    private readonly CountingAudio _audio = new();

    public SpawnOnlyAllocationTests() => _game.World.Audio = _audio;

    public void Dispose() => _game.Dispose();

    /// <summary>Counts sounds without keeping anything, so the output itself allocates nothing.</summary>
    private sealed class CountingAudio : IAudioOutput
    {
        public int OneShots;

        public bool IsAvailable => true;

        public void PlayOneShot(string sound, float volume = 1f, float pitch = 1f) => OneShots++;

        public void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f) => OneShots++;
    }

    [Fact]
    public void Frames_of_a_warm_level_that_spawn_nothing_allocate_nothing_though_pickups_and_sounds_happen()
    {
        World world = _game.World;
        _game.Boot();
        // A first run down the level compiles every path that the measured run takes.
        _game.Press();
        _game.Step(SettleFrames + MeasuredFrames);
        _game.Release();
        world.Scenes.LoadScene(world.Scenes.ActiveScene.BuildIndex);
        _game.Step(2);
        _game.Press();
        _game.Step(SettleFrames);

        long[] bytes = new long[MeasuredFrames];
        bool[] spawned = new bool[MeasuredFrames];
        int soundsBefore = _audio.OneShots;
        int pickedBefore = Picked(world);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long made = world.Instantiations;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            spawned[i] = world.Instantiations != made;
        }

        Assert.Empty(_game.Errors.Entries);
        Assert.True(_audio.OneShots > soundsBefore, "no sound played in the measured frames");
        Assert.True(Picked(world) >= pickedBefore + 3, $"too few pickups taken in the measured frames: {pickedBefore} then {Picked(world)}, sounds {soundsBefore} then {_audio.OneShots}, spawns {spawned.Count(s => s)}");
        Assert.True(spawned.Count(s => s) >= 3, "too few spawns in the measured frames");
        string[] quietButAllocating = Enumerable.Range(0, MeasuredFrames)
            .Where(i => !spawned[i] && bytes[i] > 0)
            .Select(i => $"frame {SettleFrames + i}: {bytes[i]} bytes")
            .ToArray();
        Assert.True(quietButAllocating.Length == 0, "frames without a spawn allocated: " + string.Join(", ", quietButAllocating));
    }

    /// <summary>
    /// From the frame a level is loaded again to its result panel, the press held all along (the runner
    /// meets a hazard or a gap and the failure panel opens): every frame either spawns, belongs to the
    /// load (its staged start-up of systems and actors), or allocates nothing.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void A_level_from_its_load_to_its_result_allocates_only_in_spawn_and_load_frames(int level)
    {
        World world = _game.World;
        _game.Boot();
        world.Scenes.LoadScene(level);
        _game.Step(2);
        Assert.Equal(level, world.Scenes.ActiveScene.BuildIndex);
        // The first run compiles every path the measured one takes, its result among them.
        PlayToResult(world, out _);
        _game.Release();
        // Sounds and music are built off the main thread; on a busy machine one could still be in the
        // works, and waiting for it is not the game's allocation.
        AwaitSounds();
        world.Scenes.LoadScene(level);

        long stagesBefore = world.LoadStageFrames;
        var quietButAllocating = new List<string>();
        int loadFrames = 0, spawnFrames = 0, frames = 0;
        _game.Press();
        // The first frame applies the load (the old scene's result panel is up until then).
        do
        {
            long made = world.Instantiations;
            long stages = world.LoadStageFrames;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (world.Instantiations != made) spawnFrames++;
            else if (world.LoadStageFrames != stages) loadFrames++;
            else if (bytes > 0) quietButAllocating.Add($"frame {frames}: {bytes} bytes");
        }
        while (!ResultShown() && frames < LevelFrameLimit);
        _game.Release();

        Assert.Empty(_game.Errors.Entries);
        Assert.True(ResultShown(), $"no result after {frames} frames");
        Assert.True(loadFrames > 0 && world.LoadStageFrames - stagesBefore >= loadFrames, $"the load's staged start-up was not seen ({loadFrames} frames)");
        Assert.True(spawnFrames > 0, "nothing spawned");
        Assert.True(quietButAllocating.Count == 0, "frames without a spawn or a load allocated: " + string.Join(", ", quietButAllocating));
    }

    private const int LevelFrameLimit = 120 * 60;

    private void PlayToResult(World world, out int frames)
    {
        _game.Press();
        frames = 0;
        while (!ResultShown() && frames < LevelFrameLimit)
        {
            world.Step();
            frames++;
        }
    }

    private bool ResultShown()
    {
        GameUI ui = _game.UI;
        return ui.levelSuccess is { ActiveInHierarchy: true } || ui.levelFailed is { ActiveInHierarchy: true };
    }

    private static int Picked(World world)
    {
        int picked = 0;
        foreach (Pickable p in world.FindAll<Pickable>(includeInactive: true))
        {
            if (p.picked) picked++;
        }
        return picked;
    }

    private static void AwaitSounds()
    {
        foreach (GameSound sound in Enum.GetValues<GameSound>()) _ = GameSounds.Shared[sound];
        _ = MusicTracks.Shared.LevelLoop;
        _ = MusicTracks.Shared.FinishJingle;
    }
}
