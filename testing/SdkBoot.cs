using Engine;
using VorlaSDK;

namespace Vorla.Testing;

/// <summary>
/// The SDK's boot recipe for tests: a scene holding a <see cref="SystemManager"/> and an
/// <see cref="ActorManager"/>, without which actors are never initialised or ticked. Frame 0 runs the
/// managers' processing pass (every actor gets <c>OnInitActor</c>); the frame after it runs every
/// start callback.
/// </summary>
/// <remarks>
/// The SDK keeps its managers and runners in statics, so tests that boot SDK scenes must not run in
/// parallel with each other (in xUnit, put them in one collection with parallelisation off). Each new
/// world resets those statics when its first SDK behaviour wakes.
/// </remarks>
public static class SdkBoot
{
    /// <summary>Creates the two managers, as objects named "SystemManager" and "ActorManager", in <paramref name="world"/>.</summary>
    /// <param name="world">The world whose scene is being built.</param>
    /// <param name="persistActorManager">Whether the actor manager survives scene loads (a boot scene followed by levels).</param>
    /// <param name="asyncInitOneByOne">Whether the systems' asynchronous init runs one system after another.</param>
    public static (SystemManager Systems, ActorManager Actors) PlaceManagers(World world, bool persistActorManager = false, bool asyncInitOneByOne = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        SystemManager systems = world.CreateObject("SystemManager").AddComponent<SystemManager>();
        systems.asyncInitOneByOne = asyncInitOneByOne;
        ActorManager actors = world.CreateObject("ActorManager").AddComponent<ActorManager>();
        actors.persistAcrossScenes = persistActorManager;
        return (systems, actors);
    }

    /// <summary>A scene builder that places the two managers, then the test's <paramref name="content"/>.</summary>
    public static Action<World> Scene(Action<World>? content = null, bool persistActorManager = false, bool asyncInitOneByOne = false)
    {
        return world =>
        {
            PlaceManagers(world, persistActorManager, asyncInitOneByOne);
            content?.Invoke(world);
        };
    }

    /// <summary>
    /// A test world with one scene, <paramref name="sceneName"/>, holding the managers and
    /// <paramref name="content"/>, booted and stepped <paramref name="settleFrames"/> frames: by
    /// default past the processing pass and the start callbacks, so its actors are ready.
    /// </summary>
    public static TestWorld Start(Action<World> content, int settleFrames = 2, string sceneName = "boot", WorldOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var test = new TestWorld(options ?? TestWorld.Options());
        test.Scene(sceneName, Scene(content)).Boot();
        test.Step(settleFrames);
        return test;
    }
}
