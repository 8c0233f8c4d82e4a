/*
 * Checks which objects outlive a scene load that replaces the current scene. Persistence is given
 * directly with Persist, or gained by being created under, or moved under, a persisting parent.
 * Each test sets up such a hierarchy, requests scene 1 and steps the host, because the load is
 * carried out in the step and not in LoadScene. The assertions then look at existence, the
 * Persists flag and, in the first test, the callbacks and a running routine.
 */
using System.Collections;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class PersistenceTests
{
    [Fact]
    public void Persisting_objects_survive_a_single_load_with_their_children_state_and_routines()
    {
        var host = new TestWorld("boot", "level1");
        Probe keeper = null!;
        host.Scene("boot", (world, _) =>
        {
            keeper = host.AddProbe(world.CreateObject("Keeper"));
            keeper.RecordsFrames = false;
            host.AddProbe(world.CreateObject("Child", keeper.Transform)).RecordsFrames = false;
            host.AddProbe(world.CreateObject("Temp")).RecordsFrames = false;
            // Set after AddProbe and still run, since creation comes later, when the child exists.
            // Persisting the child makes its parent persist too, as the assertions on the keeper
            // show.
            keeper.WhenCreated = p => p.World.Persist(p.SceneObject.Transform.GetChild(0).SceneObject);
        });
        host.Scene("level1", (world, _) => host.AddProbe(world.CreateObject("L1")).RecordsFrames = false);
        host.Boot().Step();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        keeper.StartRoutine(Tick());
        host.Journal.Clear();

        host.World.Scenes.LoadScene(1);
        host.Step(2);

        // Keeper and Child have no entries: the load neither disables them nor creates them again.
        Assert.Equal(new[] { "disable:Temp", "destroy:Temp", "create:L1", "enable:L1", "start:L1" }, host.Journal);
        Assert.True(keeper.SceneObject.Exists());
        Assert.True(keeper.SceneObject.Persists);
        Assert.True(keeper.Transform.GetChild(0).SceneObject.Persists);
        Assert.Same(host.World.Scenes.PersistentScene, keeper.SceneObject.Scene);
        // One tick when the routine starts and one in each of the two frames, so the load neither
        // stops nor restarts it.
        Assert.Equal(3, ticks);
        Assert.Equal(new[] { "Keeper", "Child", "L1" }, host.World.FindAll<Probe>().Select(p => p.SceneObject.Name));
    }

    [Fact]
    public void An_object_created_under_a_persisting_parent_persists_too()
    {
        var host = new TestWorld("boot", "level1").Boot();
        SceneObject keeper = host.World.CreateObject("Keeper");
        host.World.Persist(keeper);
        SceneObject late = host.World.CreateObject("Late", keeper.Transform);

        host.World.Scenes.LoadScene(1);
        // Registering the content after the request works because the scene is built only during
        // the step.
        host.Source.Add("level1", static (_, _) => { });
        host.Step();

        Assert.True(late.Exists());
        Assert.True(late.Persists);
    }

    [Fact]
    public void An_object_moved_under_a_persisting_parent_persists_with_its_children()
    {
        var host = new TestWorld("boot", "level1").Boot();
        host.Source.Add("level1", static (_, _) => { });
        SceneObject keeper = host.World.CreateObject("Keeper");
        host.World.Persist(keeper);
        SceneObject moved = host.World.CreateObject("Moved");
        SceneObject movedChild = host.World.CreateObject("MovedChild", moved.Transform);

        // The move must reach the whole subtree; the assertions look at the grandchild, which was
        // not itself moved or persisted.
        moved.Transform.SetParent(keeper.Transform);
        host.World.Scenes.LoadScene(1);
        host.Step();

        Assert.True(movedChild.Exists());
        Assert.True(movedChild.Persists);
    }
}
