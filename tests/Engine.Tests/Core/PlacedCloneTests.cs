/*
 * Checks that World.Clone applies the requested position before creation callbacks run, by having
 * a behaviour store its position in OnCreate.
 */
namespace Engine.Tests.Core;

public class PlacedCloneTests
{
    public sealed class RecordsPlacement : Behaviour
    {
        public System.Numerics.Vector3 seenAtCreate;

        protected internal override void OnCreate() => seenAtCreate = Transform.Position;
    }

    [Fact]
    public void Clone_at_a_placement_runs_creation_callbacks_at_that_placement()
    {
        var world = new World();
        SceneObject original = world.CreateObject("Bobber");
        original.AddComponent<RecordsPlacement>();
        var target = new System.Numerics.Vector3(3, 1, 40);

        // If placement came after creation, the copy would have seen a position other than the
        // target.
        SceneObject copy = world.Clone(original, target, System.Numerics.Quaternion.Identity);

        Assert.Equal(target, copy.GetComponent<RecordsPlacement>()!.seenAtCreate);
    }
}
