/*
 * Loads a pickup with six tasks from JSON and checks that each entry becomes the right class,
 * keeps its settings and acts on the collector. The test boots the scene, steps it so that
 * start-up is done, and inspects the loaded tasks before Collect runs them in list order. Most
 * effects are checked straight after that call; only the flight and the end of the spark need
 * further steps.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Sdk.Tests.Movement;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.Movement;
using VorlaSDK.PickableTasks;

namespace Sdk.Tests.PickableTasks;

[Collection(SdkWorldCollection.Name)]
public sealed class PickableTaskContentTests
{
    /// <summary>
    /// Task entries name their class with "$type", components with "type". An "asset" is a path
    /// from the folder built in the test, and a "ref" points to the "id" of another object. The
    /// order of tasks matters: the test reads them by index, and ChangeMovement has to come before
    /// SetMovementWaypoints so that the path goes to the new move.
    /// </summary>
    private const string Scene = """
        {"objects": [
          {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
          {"name": "ActorManager", "components": [{"type": "ActorManager"}]},
          {"id": "runner", "name": "Runner", "components": [
             {"type": "MoveableActor", "fields": {"playerMoveList": [{"asset": "moves/walk.json"}]}},
             {"type": "RigidBody", "fields": {"useGravity": false}},
             {"type": "BoxCollider"},
             {"type": "TestCollector"}],
           "children": [
             {"name": "Hat_01", "components": [{"type": "SkinnedMeshRenderer"}, {"type": "ActorVisualPart", "fields": {"visualTag": {"asset": "tags/hat.json"}}}]},
             {"name": "Shoes", "components": [{"type": "SkinnedMeshRenderer"}]},
             {"name": "Model", "components": [{"type": "Animator"}, {"type": "FAnimator"}]}]},
          {"id": "path", "name": "Path", "components": [{"type": "Waypoint"}],
           "children": [{"name": "A", "position": [0, 0, 1]}, {"name": "B", "position": [0, 0, 2]}]},
          {"name": "Coin", "position": [0, 1, 8], "components": [{"type": "TestPickup", "fields": {"tasks": [
             {"$type": "ChangeMovement", "mode": "Replace", "Player_Moves": [{"asset": "moves/dash.json"}], "changeAIMoves": false, "changeCommonMoves": false},
             {"$type": "ChangeVisualByName", "tryChangeOnAbsorbable": true, "visualsDescs": [{"pName": "Shoes", "visible": false, "changeMaterial": false}]},
             {"$type": "ChangeVisualByBodyTag", "tryChangeOnAbsorbable": true, "desc": [{"tag": {"asset": "tags/hat.json"}, "mat": {"asset": "mats/gold.json"}}]},
             {"$type": "RunAnimationTaskSerially", "tryRunOnAbsorbable": true, "absorbableAnimationTasks": [{"$type": "ScriptedAnimTask", "name": "cheer"}]},
             {"$type": "SetMovementWaypoints", "waypoint": {"ref": "path"}, "sourceIfNull": "TryGetFromAbsorbable"},
             {"$type": "ShowVFXAndFollowAbsorbable", "vfxList": [{"template": "templates/spark.json", "component": "PlainActor"}],
              "destroyOrHideAfter": 0.5, "destroy": true, "followTween": true, "followSpeed": 6}]}}]}
        ]}
        """;

    [Fact]
    public void Every_task_loads_from_a_pickup_s_list_by_its_class_name_and_acts_on_the_collector()
    {
        using var content = SdkContent.Folder(
            ("scenes/boot.json", Scene),
            ("moves/walk.json", """{"type": "ProbeMove", "fields": {"label": "walk"}}"""),
            ("moves/dash.json", """{"type": "ProbeMove", "fields": {"label": "dash"}}"""),
            ("tags/hat.json", """{"type": "VisualTag", "fields": {"tName": "Hat"}}"""),
            ("mats/gold.json", """{"type": "Material", "fields": {"color": "#FFCC00"}}"""),
            ("templates/spark.json", """{"root": {"name": "Spark", "components": [{"type": "PlainActor"}]}}"""));
        World world = content.Boot(null, "boot");
        world.Step(2);
        var pickup = world.FindFirst<TestPickup>()!;
        var runner = world.FindFirst<MoveableActor>()!;
        var collector = runner.SceneObject.GetComponent<TestCollector>()!;

        var tasks = pickup.tasks!;
        Assert.Equal(new[] { typeof(ChangeMovement), typeof(ChangeVisualByName), typeof(ChangeVisualByBodyTag), typeof(RunAnimationTaskSerially),
            typeof(SetMovementWaypoints), typeof(ShowVFXAndFollowAbsorbable) }, tasks.Select(t => t!.GetType()));
        var change = (ChangeMovement)tasks[0]!;
        Assert.Equal(MovementSetMode.Replace, change.mode);
        // Neither setting is in the scene text, so both values come from the class defaults.
        Assert.True(change.tryToChangeOnAbsorbable && change.changePlayerMoves);
        var visual = (ChangeVisualByName)tasks[1]!;
        Assert.True(Assert.Single(visual.visualsDescs!)!.Visible is false && visual.visualsDescs![0]!.ChangeMaterial is false);
        var vfx = (ShowVFXAndFollowAbsorbable)tasks[5]!;
        // The scene leaves out scaleTween and scaleDownSpeed, so false and 4 are defaults, while
        // the other three values are read from the entry.
        Assert.Equal((0.5f, true, false, 6f, 4f), (vfx.destroyOrHideAfter, vfx.followTween, vfx.scaleTween, vfx.followSpeed, vfx.scaleDownSpeed));

        // Runs all six tasks within this call, so the checks up to the spark's position need no
        // step.
        pickup.Collect(collector);

        // Replace leaves exactly one move, so "walk" must be gone and not merely followed by
        // "dash".
        Assert.Equal("dash", ((ProbeMove)Assert.Single(runner.playerMoveList!)!).label);
        Assert.False(runner.Transform.Find("Shoes")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Enabled);
        // The material file sets only a colour; the name "gold" matches its file name.
        Assert.Equal("gold", runner.Transform.Find("Hat_01")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.Name);
        var cheer = (ScriptedAnimTask)((RunAnimationTaskSerially)tasks[3]!).absorbableAnimationTasks![0]!;
        // The scene does not set completeAtOnce, so the task holds on to its completion callback
        // and shows that it was started but not finished.
        Assert.True(cheer.Waiting);
        // The path's children arrive in scene order on the move that has just replaced "walk",
        // which proves that the waypoint task ran after the change.
        Assert.Equal(new[] { "A", "B" }, ((ProbeMove)runner.playerMoveList![0]!).curve!.Select(p => p!.SceneObject.Name));
        SceneObject spark = world.FindAll<PlainActor>().Single(a => a.SceneObject.Name == "Spark").SceneObject;
        // No step has passed yet, so the spark is still at the coin's own position.
        Assert.Equal(new Vector3(0, 1, 8), spark.Transform.Position);

        world.Step(10);
        // It started at z = 8 and must have covered more than half the way towards the runner.
        Assert.True(spark.Transform.Position.Z < 4f);
        world.Step(30);
        // The 40 steps taken since the pickup outlast the delay of 0.5, and with "destroy" set the
        // object is gone and not just hidden.
        Assert.False(spark.Exists());
    }
}
