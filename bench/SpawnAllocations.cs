using System.Globalization;
using Engine;

namespace Bench;

/// <summary>
/// Sorts a play's frames by whether they spawned: a spawn frame is one in which the world's
/// <see cref="World.Instantiations"/> grew (a scene object, component or animation node was made, or
/// a scene loaded). Once warm, only spawn frames may allocate; every other frame must allocate nothing.
/// </summary>
public sealed class SpawnAllocations
{
    private long _before;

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
    public void Begin(World world) => _before = world.Instantiations;

    /// <summary>Call just after the measured frame with the bytes it allocated.</summary>
    public void End(World world, long allocated)
    {
        if (world.Instantiations != _before)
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
    public string Line(int allocatingFrames) => string.Create(CultureInfo.InvariantCulture,
        $"allocating_frames={allocatingFrames} spawn_frames={SpawnFrames} alloc_bytes_per_spawn={BytesPerSpawn:0.#} allocating_frames_without_spawn={AllocatingFramesWithoutSpawn} bytes_without_spawn={OtherBytes}");
}
