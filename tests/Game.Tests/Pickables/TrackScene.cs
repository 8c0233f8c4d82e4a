using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Vorla.Testing;
using VorlaSDK;

namespace Game.Tests.Pickables;

/// <summary>
/// One level scene on the virtual clock (1/60 s frames, 0.02 s fixed steps) holding the SDK's
/// system and actor managers and whatever the test builds into it, so actors are initialised by the
/// managers as in the game. Runners are teleported into trigger volumes; the next fixed step reports
/// the entry.
/// </summary>
internal sealed class TrackScene
{
    public const float FrameDelta = (float)TestWorld.FrameDelta;

    public TrackScene(Action<World> build, int seed = 1)
    {
        // Booted past the managers' processing pass (frame 0) and every start callback (frame 1).
        Test = SdkBoot.Start(build, settleFrames: 2, sceneName: "level", options: TestWorld.Options(seed: seed));
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public MemoryLogSink Log => Test.Log;

    /// <summary>Errors and the exceptions the engine caught from callbacks and routines.</summary>
    public MemoryLogSink Errors => Test.ErrorLog;

    public IEnumerable<string> Exceptions => Test.Exceptions;

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>Steps frames until <paramref name="seconds"/> of scaled time have passed (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds) => Test.StepSeconds(seconds);

    /// <summary>Teleports <paramref name="runner"/> to <paramref name="position"/> and runs frames until a fixed step has reported it.</summary>
    public void MoveTo(Component runner, Vector3 position)
    {
        runner.Transform.Position = position;
        StepFixed();
    }

    /// <summary>Runs frames until at least one fixed step has run (at most two frames at these rates).</summary>
    public void StepFixed() => Test.StepUntilFixedStep();

    // ---- building ----

    public static SceneObject Object(World world, string name, Vector3 position = default, Transform? parent = null)
    {
        SceneObject o = world.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A unit box trigger volume at <paramref name="position"/>.</summary>
    public static SceneObject Volume(World world, string name, Vector3 position, float size = 1f)
    {
        SceneObject o = Object(world, name, position);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size, size);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A runner body: kinematic, no gravity, a unit box.</summary>
    public static SceneObject Body(World world, string name, Vector3 position)
    {
        SceneObject o = Object(world, name, position);
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }

    /// <summary>A plain tagged actor on a runner body.</summary>
    public static Actor PlainRunner(World world, string name, Vector3 position, params ActorTag?[] tags)
    {
        Actor actor = Body(world, name, position).AddComponent<Actor>();
        actor.tags = tags.ToList();
        return actor;
    }

    public static ActorTag Tag(string name, bool isPlayer = false, params ActorTag[] children) => TestTags.Make(name, isPlayer, children);
}
