/*
 * Checks when the warning about missing managers is logged, what it says and how often it appears.
 * The tests build worlds with both, one or neither of SystemManager and ActorManager, step some
 * frames, and pick the warning out of the log by a fixed phrase. Most go through TestWorld and its
 * scenes; one drives a bare World with its own log sink.
 */
using Engine;
using Engine.Diagnostics;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

/// <summary>An actor enabled in a world without the managers that run actors is reported, once per world.</summary>
[Collection(SdkWorldCollection.Name)]
public sealed class BootCheckTests
{
    /// <summary>
    /// This phrase is how the tests recognise the warning. It must stay in step with the logged
    /// text, because the tests that expect no warning would also pass if it stopped matching.
    /// </summary>
    private const string Recipe = "Boot recipe:";

    private static string[] BootWarnings(TestWorld scene) =>
        scene.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(Recipe, StringComparison.Ordinal)).Select(e => e.Message).ToArray();

    /// <summary>
    /// A null means that both managers exist and nothing is logged. The colon that ends each
    /// expected text pins the whole list: "no SystemManager:" does not match a message that goes on
    /// with "and no ActorManager:".
    /// </summary>
    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, true, "no SystemManager:")]
    [InlineData(true, false, "no ActorManager:")]
    [InlineData(false, false, "no SystemManager and no ActorManager:")]
    public void An_actor_without_the_managers_names_the_missing_ones_and_the_recipe(bool systemManager, bool actorManager, string? missing)
    {
        var scene = new TestWorld();
        scene.Scene("boot", w =>
        {
            w.Add<ProbeActor>("Coin");
            if (systemManager) w.CreateObject("SystemManager").AddComponent<SystemManager>();
            if (actorManager) w.CreateObject("ActorManager").AddComponent<ActorManager>();
        }).Boot();
        scene.Step(3);

        string[] warnings = BootWarnings(scene);
        if (missing is null)
        {
            Assert.Empty(warnings);
            return;
        }
        string warning = Assert.Single(warnings);
        Assert.Contains("'Coin (ProbeActor)' is an actor, but this world has " + missing, warning);
        // The recipe names both managers, whichever one is missing.
        Assert.Contains("SystemManager and an object with an ActorManager", warning);
    }

    /// <summary>
    /// Seven actors are enabled in this world: five at boot, one spawned in code and one in the
    /// second scene. Only the first, Actor 0, is named.
    /// </summary>
    [Fact]
    public void Many_actors_over_many_frames_and_scenes_give_one_warning_per_world()
    {
        var scene = new TestWorld();
        scene.Scene("boot", w =>
        {
            for (int i = 0; i < 5; i++) w.Add<ProbeActor>("Actor " + i);
        }).Scene("level", w => w.Add<ProbeActor>("Late")).Boot();
        scene.Step(2);
        scene.World.Add<ProbeActor>("Spawned");
        scene.Step(2);
        // Scenes are numbered from zero in the order they were registered, so 1 is "level".
        scene.Load(1);
        scene.Step(2);
        Assert.Single(BootWarnings(scene));
        Assert.Contains("'Actor 0 (ProbeActor)'", BootWarnings(scene)[0]);

        // The next world is told again.
        var next = new TestWorld();
        next.Scene("boot", w => w.Add<ProbeActor>("Other")).Boot();
        next.Step();
        Assert.Single(BootWarnings(next));
    }

    [Fact]
    public void Managers_added_in_code_after_the_actor_in_the_same_frame_are_found()
    {
        World world = TestWorld.NewWorld();
        var log = new MemoryLogSink();
        // The sink is attached before the actor is added, so a message logged while the actor is
        // being enabled would be caught too.
        world.Log.AddSink(log);
        world.Add<ProbeActor>("First");
        // Both managers come after the actor but before the first Step, so the check must not
        // judge the world at the moment the actor is enabled.
        world.CreateObject("SystemManager").AddComponent<SystemManager>();
        world.CreateObject("ActorManager").AddComponent<ActorManager>();
        world.Step(3);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Recipe, StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_that_only_later_loses_its_managers_is_told_once_an_actor_is_enabled_without_them()
    {
        var scene = new TestWorld();
        scene.Scene("boot", SdkBoot.Scene(w => w.Add<ProbeActor>("Runner")))
            .Scene("level", w => w.Add<ProbeActor>("Stray"))
            .Boot();
        scene.Step(3);
        Assert.Empty(BootWarnings(scene));

        // The actor manager does not persist here, so the level has none.
        scene.Load(1);
        // The warning names only the ActorManager, so the SystemManager from the boot scene is
        // still there after the load.
        scene.Step();
        string warning = Assert.Single(BootWarnings(scene));
        Assert.Contains("'Stray (ProbeActor)' is an actor, but this world has no ActorManager:", warning);
    }
}
