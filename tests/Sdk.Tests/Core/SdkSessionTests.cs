/*
 * Checks that booting a second world wipes the static state which the SDK kept for the first. The
 * first world is left paused on purpose, and the Resetting event is counted to show that one
 * change of world means one reset.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

[Collection(SdkWorldCollection.Name)]
public sealed class SdkSessionTests
{
    [Fact]
    public void A_new_world_resets_the_statics_of_the_previous_one()
    {
        var first = new TestWorld();
        first.Scene("boot", SdkBoot.Scene(w => w.Add<TickActor>("Old"))).Boot();
        first.Step(2);
        first.World.Time.TimeScale = 0.3f;
        SystemManager.Pause(); // saves 0.3
        Assert.Same(first.World, SdkSession.World);

        int resets = 0;
        Action onReset = () => resets++;
        SdkSession.Resetting += onReset;
        try
        {
            var second = new TestWorld();
            second.Scene("boot", w => w.Add<PlainActor>("Lonely")).Boot();
            Assert.Equal(1, resets);
            Assert.Same(second.World, SdkSession.World);
            Assert.Null(SystemManager.Man);
            Assert.Null(ActorManager.man);
            Assert.Null(TickTaskRunner.instance);
            Assert.False(SystemManager.IsBusyIniting);
            Assert.Null(ActorUtil.GetAnyPlayer());

            // The scale saved by the first world's pause is gone.
            second.World.CreateObject("SystemManager").AddComponent<SystemManager>();
            // Resume can only turn this 0 into 1 if no saved scale is left; a leftover would give
            // 0.3.
            second.World.Time.TimeScale = 0f;
            SystemManager.Resume();
            Assert.Equal(1f, second.World.Time.TimeScale);

            // Entering the world that is already current must not reset again.
            SdkSession.Enter(second.World);
            Assert.Equal(1, resets);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            SdkSession.Resetting -= onReset;
        }
    }
}
