using System.Numerics;
using Engine;
using Game.Tests.Support;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace Game.Tests.Pickables;

/// <summary>A collection happens in a frame of play: the pickup itself must not allocate for it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickableAllocationTests
{
    [Fact]
    public void Collecting_a_pickup_without_tasks_allocates_nothing_and_it_still_hides()
    {
        var pickups = new List<Pickable>();
        Actor runner = null!;
        var scene = new TrackScene(w =>
        {
            for (int i = 0; i < 3; i++)
            {
                Pickable p = TrackScene.Volume(w, "Item " + i, new Vector3(0f, 0f, 10f + i)).AddComponent<Pickable>();
                p.whoCanPick = AllowableType.Both;
                pickups.Add(p);
            }
            runner = TrackScene.PlainRunner(w, "Runner", new Vector3(30f, 0f, 0f), TrackScene.Tag("rival"));
            runner.SceneObject.AddComponent<StatAbsorber>();
            TrackScene.Object(w, "Model", default, runner.Transform).AddComponent<StatAbsorber>();
        });
        int served = 0;
        foreach (Pickable p in pickups) p.OnEquip += (_, _, _) => served++;

        pickups[0].Pickable_OnEnter(runner); // the first collection sets up what the others reuse
        long before = GC.GetAllocatedBytesForCurrentThread();
        pickups[1].Pickable_OnEnter(runner);
        pickups[2].Pickable_OnEnter(runner);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(6, served); // both absorbers of the runner, for each pickup
        scene.StepSeconds(Pickable.HideDelay + 0.05f);
        Assert.All(pickups, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Empty(scene.Exceptions);
    }
}
