/*
 * Makes worlds that run on a virtual clock with a constant seed, and adds behaviours to new
 * objects in them.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Timing;

namespace Sdk.Tests.Support;

/// <summary>Headless worlds on a virtual clock: 1/60 s frames, 0.02 s fixed steps.</summary>
public static class TestWorlds
{
    /// <summary>
    /// Six frames last as long as five fixed steps (0.1 s).
    /// </summary>
    public const float FrameDelta = 1f / 60f;

    public static World Create(MemoryLogSink? log = null)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(FrameDelta), FixedDeltaTime = 0.02f, Seed = 1 });
        if (log is not null) world.Log.AddSink(log);
        return world;
    }

    public static T AddHost<T>(this World world, string name = "host") where T : Behaviour => world.CreateObject(name).AddComponent<T>();
}
