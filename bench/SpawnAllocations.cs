using System.Globalization;
using Engine;

namespace Bench;

/// <summary>
/// Sorts a play's frames by whether they spawned: a spawn frame is one in which the world's
/// <see cref="World.Instantiations"/> grew (a scene object, component or animation node was made, or
/// a scene loaded). Once warm, only spawn frames may allocate; every other frame must allocate nothing,
/// but for the frames of a load's staged start-up, which belong to the load and are counted apart.
/// </summary>
public sealed class SpawnAllocations
{
    private long _before;
    private long _stagesBefore;

    /// <summary>
    /// Frames of a load's staged start-up (<see cref="World.LoadStageFrames"/>) in which nothing was
    /// instantiated: they belong to the load, as the frame that applied it does, and are counted apart.
    /// </summary>
    public int LoadStageFrames { get; private set; }

    /// <summary>Bytes allocated in <see cref="LoadStageFrames"/>.</summary>
    public long LoadStageBytes { get; private set; }

    /// <summary>Frames outside loads' staged start-ups that allocated (spawn frames among them).</summary>
    public int AllocatingFrames { get; private set; }

    /// <summary>Frames in which something was instantiated or loaded.</summary>
    public int SpawnFrames { get; private set; }

    /// <summary>Frames that allocated though nothing was instantiated or loaded in them.</summary>
    public int AllocatingFramesWithoutSpawn { get; private set; }

    /// <summary>Bytes allocated in the spawn frames.</summary>
    public long SpawnBytes { get; private set; }

    /// <summary>Bytes allocated in the other frames (0 is the goal).</summary>
    public long OtherBytes { get; private set; }

    /// <summary>Bytes per spawn frame.</summary>
    public double BytesPerSpawn => SpawnFrames > 0 ? SpawnBytes / (double)SpawnFrames : 0;

    /// <summary>Call just before a measured frame.</summary>
    public void Begin(World world)
    {
        _before = world.Instantiations;
        _stagesBefore = world.LoadStageFrames;
    }

    /// <summary>Call just after the measured frame with the bytes it allocated.</summary>
    public void End(World world, long allocated)
    {
        bool spawned = world.Instantiations != _before;
        if (!spawned && world.LoadStageFrames != _stagesBefore)
        {
            LoadStageFrames++;
            LoadStageBytes += allocated;
            return;
        }
        if (allocated > 0) AllocatingFrames++;
        if (spawned)
        {
            SpawnFrames++;
            SpawnBytes += allocated;
        }
        else if (allocated > 0)
        {
            AllocatingFramesWithoutSpawn++;
            OtherBytes += allocated;
        }
    }

    /// <summary>The line the level benchmark prints.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"allocating_frames={AllocatingFrames} spawn_frames={SpawnFrames} alloc_bytes_per_spawn={BytesPerSpawn:0.#} allocating_frames_without_spawn={AllocatingFramesWithoutSpawn} bytes_without_spawn={OtherBytes} load_stage_frames={LoadStageFrames} load_stage_bytes={LoadStageBytes}");
}
