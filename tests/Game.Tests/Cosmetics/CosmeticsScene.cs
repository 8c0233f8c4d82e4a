using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Timing;

namespace Game.Tests.Cosmetics;

/// <summary>A headless world on the virtual clock (1/60 s frames) with helpers for small camera scenes.</summary>
internal sealed class CosmeticsScene
{
    public CosmeticsScene(int seed = 1)
    {
        World = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = seed });
        World.Log.AddErrorSink(Errors);
    }

    public World World { get; }

    /// <summary>Errors and exceptions the engine caught from callbacks.</summary>
    public MemoryLogSink Errors { get; } = new();

    public SceneObject Object(string name, Vector3 position = default, Quaternion? rotation = null)
    {
        SceneObject o = World.CreateObject(name);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return o;
    }

    public Camera MainCamera(Vector3 position, Quaternion? rotation = null)
    {
        SceneObject o = Object("Main Camera", position, rotation);
        o.Tag = "MainCamera";
        return o.AddComponent<Camera>();
    }
}
