using System.Runtime;
using Engine;

namespace Host;

/// <summary>
/// Keeps the collector out of the start: almost everything made before the first level frame is
/// content that lives for the whole run (about 30 MB), so collecting during the load only copies it
/// about, and cost the first frame about 15 ms. The process asks for a region without collections
/// of <see cref="Budget"/> bytes at its start and gives it back at the end of the first frame past the
/// boot scene, with one full collection then, so that the load's objects are not collected at some
/// later moment of play; a start that makes more than that gets a collection as usual (the runtime
/// leaves the region by itself). Only the process's own start holds it, never a run inside another program.
/// </summary>
public static class StartHeap
{
    /// <summary>Bytes the start may make before a collection runs after all.</summary>
    public const long Budget = 128L << 20;

    private static bool _held;

    /// <summary>Whether the start's region is held now.</summary>
    public static bool Held => _held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>Asks for the region; false when the runtime refuses it (the start then runs as before).</summary>
    public static bool Hold()
    {
        if (_held) return Held;
        try
        {
            _held = GC.TryStartNoGCRegion(Budget);
        }
        catch (ArgumentOutOfRangeException)
        {
            _held = false;
        }
        catch (InvalidOperationException)
        {
            _held = false;
        }
        return _held;
    }

    /// <summary>Call after every frame: gives the region back once a scene past the boot scene has had its frame.</summary>
    /// <param name="world">The world just stepped.</param>
    public static void AfterFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_held && world.Scenes.ActiveScene.BuildIndex > 0) Release();
    }

    /// <summary>Gives the region back now, if it is still held (the run ends, or its first level frame is over).</summary>
    public static void Release()
    {
        if (!_held) return;
        _held = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Left already: the start made more than the budget, or something asked for a collection.
            return;
        }
        // The load's objects go to the oldest generation now, in the frame after the first one (which
        // the window spends uploading anyway), not in a collection at some moment of play.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
    }
}
