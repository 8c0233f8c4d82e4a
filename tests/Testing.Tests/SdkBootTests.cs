/*
 * Checks what SdkBoot adds to a plain TestWorld: the managers without which actors stay idle. A
 * journal passed to the actor and its component records their calls, and the tests compare its
 * entries after booting and stepping.
 */
using Engine;
using Engine.Diagnostics;
using Vorla.Testing;
using VorlaSDK;

namespace Testing.Tests;

[Collection(SdkStaticsCollection.Name)]
public sealed class SdkBootTests
{
    [Fact]
    public void A_started_sdk_scene_has_initialised_and_ticking_actors_and_components()
    {
        var journal = new Journal();
        TestWorld test = SdkBoot.Start(w =>
        {
            TickActor runner = w.Add<TickActor>("Runner", journal);
            runner.SceneObject.Add<TickComponent>(journal);
        });

        Assert.Same(test.World, SdkSession.World);
        Assert.NotNull(SystemManager.Man);
        Assert.NotNull(ActorManager.Man);
        // Take also empties the journal, so the comparison after the step sees that one frame
        // only.
        Assert.Equal(new[] { "Runner:init", "Runner/TickComponent:init" }, journal.Take().Where(e => e.EndsWith(":init", StringComparison.Ordinal)));

        test.Step();
        // Both ticks come before either late call: the phases run across all objects, not object
        // by object.
        Assert.Equal(new[] { "Runner:tick", "Runner/TickComponent:tick", "Runner:late", "Runner/TickComponent:late" }, journal);
        Assert.Empty(test.Exceptions);
    }

    [Fact]
    public void Without_the_managers_an_actor_is_never_initialised_or_ticked()
    {
        var journal = new Journal();
        // The scene is registered directly, without SdkBoot.Scene, so no managers exist and the
        // world only logs a warning.
        var test = new TestWorld().Scene("boot", w => w.Add<TickActor>("Runner", journal)).Boot();
        test.Step(5);
        Assert.Empty(journal);
        Assert.Contains(test.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Boot recipe:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_actor_manager_outlives_the_boot_scene_when_asked(bool persist)
    {
        var test = new TestWorld()
            .Scene("boot", SdkBoot.Scene(w => w.CreateObject("Boot only"), persistActorManager: persist))
            .Scene("level", w => w.CreateObject("Level"))
            .Boot();
        test.Step();
        // The reference is taken before the load, so that Exists can tell afterwards whether this
        // very manager survived the scene change.
        ActorManager manager = ActorManager.Man;

        test.Load(1).Step();

        Assert.Equal(persist, manager.Exists());
        Assert.False(test.World.FindObject("Boot only").Exists());
        Assert.True(test.World.FindObject("Level").Exists());
    }
}
