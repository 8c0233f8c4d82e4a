/*
 * Checks the pickup task that replaces or extends the common, AI and player move lists of a
 * moveable actor. Each test boots a small world through PickupScene, builds the task with Task,
 * and equips it directly or through the pickup's Collect. Lists are compared as strings of labels,
 * where the letter names the list and the digit separates starting moves (0) from the task's moves
 * (1). xUnit creates the class anew for each case, so the scene and its journal are not shared.
 */
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.Movement;
using VorlaSDK.PickableTasks;

namespace Sdk.Tests.PickableTasks;

[Collection(SdkWorldCollection.Name)]
public sealed class ChangeMovementTests
{
    private readonly PickupScene _scene = new();

    /// <summary>
    /// Leaves the settings for the collector's and the pickup's side at their class defaults; tests
    /// that care about the side set them afterwards.
    /// </summary>
    private ChangeMovement Task(MovementSetMode mode, bool common = true, bool ai = true, bool player = true) => new()
    {
        mode = mode,
        commonMoves = _scene.Moves("C1"),
        AI_Moves = _scene.Moves("A1"),
        Player_Moves = _scene.Moves("P1"),
        changeCommonMoves = common,
        changeAIMoves = ai,
        changePlayerMoves = player,
    };

    /// <summary>
    /// In the first row only the AI list is switched on, so A0 becomes A1 while C0 and P0 stay. Add
    /// puts the new move behind the old one, as in "C0 C1".
    /// </summary>
    [Theory]
    [InlineData(MovementSetMode.Replace, false, true, false, "C0", "A1", "P0")]
    [InlineData(MovementSetMode.Replace, true, true, true, "C1", "A1", "P1")]
    [InlineData(MovementSetMode.Add, true, true, true, "C0 C1", "A0 A1", "P0 P1")]
    [InlineData(MovementSetMode.Add, false, false, true, "C0", "A0", "P0 P1")]
    public void Each_switched_list_of_the_collector_is_extended_or_replaced(MovementSetMode mode, bool common, bool ai, bool player,
        string commonAfter, string aiAfter, string playerAfter)
    {
        MoveableActor runner = null!;
        TestCollector collector = null!;
        TestPickup pickup = null!;
        _scene.Boot(w =>
        {
            runner = _scene.Runner(w, "Runner", "C0", "A0", "P0");
            collector = runner.SceneObject.AddComponent<TestCollector>();
            pickup = PickupScene.Pickup(w);
        });
        // Kept because equal labels cannot tell a list that was left alone from one rebuilt with
        // fresh copies of the same moves.
        var untouched = new[] { runner.commonMoveList![0], runner.AIMoveList![0], runner.playerMoveList![0] };

        pickup.tasks!.Add(Task(mode, common, ai, player));
        pickup.Collect(collector);

        Assert.Equal(commonAfter, PickupScene.Labels(runner.commonMoveList));
        Assert.Equal(aiAfter, PickupScene.Labels(runner.AIMoveList));
        Assert.Equal(playerAfter, PickupScene.Labels(runner.playerMoveList));
        if (!common) Assert.Same(untouched[0], runner.commonMoveList![0]);
        if (!player) Assert.Same(untouched[2], runner.playerMoveList![0]);
        // Each row switches on at least one list, and one change is enough to set the lock.
        Assert.True(runner.mvLock);
        Assert.Empty(_scene.Exceptions);
    }

    [Fact]
    public void The_lists_change_player_first_then_AI_then_common_and_only_with_copies()
    {
        MoveableActor runner = null!;
        TestCollector collector = null!;
        _scene.Boot(w =>
        {
            runner = _scene.Runner(w, "Runner");
            collector = runner.SceneObject.AddComponent<TestCollector>();
        });
        ChangeMovement task = Task(MovementSetMode.Add);
        // Booting may write to the journal too; clearing it leaves only the entries caused by
        // OnEquip.
        _scene.Journal.Clear();

        task.OnEquip(collector, PickupScene.Pickup(_scene.World));

        // The order is fixed as player, AI, common, which is not the order of the task's fields.
        // Each entry also shows that the move was initialised for the runner.
        Assert.Equal(new[] { "P1:init:Runner", "A1:init:Runner", "C1:init:Runner" }, _scene.Journal);
        // The runner gets a copy and the task's own list still reads "P1", so equipping does not
        // use up the task's moves.
        Assert.NotSame(task.Player_Moves![0], runner.playerMoveList![0]);
        Assert.Equal("P1", PickupScene.Labels(task.Player_Moves));
    }

    [Theory]
    [InlineData(true, false, "P0 P1", "Q0")]
    [InlineData(false, true, "P0", "Q0 P1")]
    [InlineData(true, true, "P0 P1", "Q0 P1")]
    public void The_collector_the_pickup_or_both_are_changed(bool onAbsorbable, bool onPickable, string collectorAfter, string pickupAfter)
    {
        MoveableActor runner = null!, moving = null!;
        TestCollector collector = null!;
        TestPickup pickup = null!;
        _scene.Boot(w =>
        {
            // Both sides are moveable actors here, with different starting labels, so a change on
            // the wrong side shows up: "P0 P1" belongs to the collector and "Q0 P1" to the pickup.
            runner = _scene.Runner(w, "Runner", player: "P0");
            collector = runner.SceneObject.AddComponent<TestCollector>();
            moving = _scene.Runner(w, "MovingPickup", player: "Q0");
            pickup = moving.SceneObject.AddComponent<TestPickup>();
        });
        ChangeMovement task = Task(MovementSetMode.Add, common: false, ai: false);
        task.tryToChangeOnAbsorbable = onAbsorbable;
        task.tryToChangeOnPickable = onPickable;

        task.OnEquip(collector, pickup);

        Assert.Equal(collectorAfter, PickupScene.Labels(runner.playerMoveList));
        Assert.Equal(pickupAfter, PickupScene.Labels(moving.playerMoveList));
    }

    [Fact]
    public void Only_a_moveable_actor_on_the_side_s_own_scene_object_is_changed()
    {
        MoveableActor runner = null!;
        TestCollector onChild = null!;
        TestPickup pickup = null!;
        _scene.Boot(w =>
        {
            runner = _scene.Runner(w, "Runner", player: "P0");
            // The collector sits on a child of the runner. A search that climbed to the parent
            // would find the actor and change it, which must not happen.
            onChild = w.CreateObject("Hand", runner.Transform).AddComponent<TestCollector>();
            pickup = PickupScene.Pickup(w);
        });
        ChangeMovement task = Task(MovementSetMode.Replace);
        task.tryToChangeOnPickable = true;

        task.OnEquip(onChild, pickup);
        // This collector is no engine object and its transform is null, so the task has nothing to
        // search and must pass over it quietly.
        task.OnEquip(new PlainCollector(null!), pickup);

        Assert.Equal("P0", PickupScene.Labels(runner.playerMoveList));
        // With no list changed, the lock must stay open as well.
        Assert.False(runner.mvLock);
        Assert.Empty(_scene.Exceptions);
    }
}
