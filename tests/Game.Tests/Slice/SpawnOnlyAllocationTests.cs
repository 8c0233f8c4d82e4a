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

    private static int Picked(World world)
    {
        int picked = 0;
        foreach (Pickable p in world.FindAll<Pickable>(includeInactive: true))
        {
            if (p.picked) picked++;
        }
        return picked;
    }
}
