/*
 * Checks to which moveable actors SetMovementWaypoints hands a path, and where it gets that path:
 * from its own waypoint field or, without one, from the actor registered for the side named in
 * sourceIfNull. Each test builds a scene through PickupScene.Boot, runs the task by OnEquip or
 * Collect, and reads the result with CurveOf from an actor's first player move. Boot has to come
 * first, since it steps the world until the actors hold the copies of their moves that the tests
 * inspect.
 */
using System.Numerics;
using Engine;
using Sdk.Tests.Movement;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.Movement;
using VorlaSDK.PickableTasks;

namespace Sdk.Tests.PickableTasks;

[Collection(SdkWorldCollection.Name)]
public sealed class SetMovementWaypointsTests
{
    private readonly PickupScene _scene = new();

    /// <summary>
    /// Points are children named after the path and their index, such as Path_P0 and Path_P1, so
    /// that CurveOf can show both which path arrived and in what order. With zero points the path
    /// has no children.
    /// </summary>
    private static Waypoint Path(World world, string name, int points, Transform? parent = null)
    {
        Waypoint path = world.Add<Waypoint>(name, parent: parent);
        for (int i = 0; i < points; i++) world.CreateObject(name + "_P" + i, path.Transform).Transform.Position = new Vector3(0, 0, i);
        return path;
    }

    /// <summary>
    /// Needs a runner built with a player label; without one the list is empty and the index
    /// throws.
    /// </summary>
    private static ProbeMove Copy(MoveableActor actor) => (ProbeMove)actor.playerMoveList![0]!;

    /// <summary>
    /// Null means that no curve was set, which keeps that case apart from an empty curve, shown as
    /// an empty string.
    /// </summary>
    private static string? CurveOf(MoveableActor actor) => Copy(actor).curve is { } c ? string.Join(" ", c.Select(p => p!.SceneObject.Name)) : null;

    [Theory]
    [InlineData(true, false, "Path_P0 Path_P1 Path_P2", null)]
    [InlineData(false, true, null, "Path_P0 Path_P1 Path_P2")]
    [InlineData(true, true, "Path_P0 Path_P1 Path_P2", "Path_P0 Path_P1 Path_P2")]
    public void The_task_s_own_path_goes_to_the_collector_the_pickup_or_both(bool toAbsorbable, bool toPickable, string? collectorCurve, string? pickupCurve)
    {
        MoveableActor runner = null!, moving = null!;
        Waypoint path = null!;
        TestCollector collector = null!;
        TestPickup pickup = null!;
        _scene.Boot(w =>
        {
            runner = _scene.Runner(w, "Runner", player: "R");
            collector = runner.SceneObject.AddComponent<TestCollector>();
            moving = _scene.Runner(w, "Moving", player: "M");
            // The pickup sits on a child of the moving actor, so the task must find the actor that
            // the pickup belongs to, not one on the same object.
            pickup = w.CreateObject("Body", moving.Transform).AddComponent<TestPickup>();
            path = Path(w, "Path", 3);
        });
        var task = new SetMovementWaypoints { waypoint = path, trySetToAbsorbable = toAbsorbable, trySetToPickable = toPickable };

        pickup.tasks!.Add(task);
        pickup.Collect(collector);

        Assert.Equal(collectorCurve, CurveOf(runner));
        Assert.Equal(pickupCurve, CurveOf(moving));
        // The move gets the path's own list of points, not a copy of it.
        if (collectorCurve is not null) Assert.Same(path.pts, Copy(runner).curve);
    }

    [Theory]
    [InlineData(WaypointSource.TryGetFromAbsorbable)]
    [InlineData(WaypointSource.TryGetFromPickable)]
    public void Without_its_own_path_the_task_takes_the_waypoint_actor_registered_for_the_named_side(WaypointSource source)
    {
        // One side is a path actor, the other a moveable actor that follows it.
        bool collectorIsPath = source == WaypointSource.TryGetFromAbsorbable;
        MoveableActor follower = null!;
        TestCollector collector = null!;
        TestPickup pickup = null!;
        _scene.Boot(w =>
        {
            Waypoint path = Path(w, "Path", 2);
            follower = _scene.Runner(w, "Follower", player: "F");
            collector = (collectorIsPath ? path.SceneObject : follower.SceneObject).AddComponent<TestCollector>();
            pickup = (collectorIsPath ? follower.SceneObject : path.SceneObject).AddComponent<TestPickup>();
        });
        // This names the follower's side, where the registered actor is moveable but is no
        // Waypoint.
        WaypointSource wrongSide = collectorIsPath ? WaypointSource.TryGetFromPickable : WaypointSource.TryGetFromAbsorbable;

        // Runs first, while the follower has no curve, so that a path taken from the wrong side
        // would show.
        new SetMovementWaypoints { sourceIfNull = wrongSide, trySetToAbsorbable = true, trySetToPickable = true }.OnEquip(collector, pickup);
        Assert.Null(CurveOf(follower));

        // Both targets are switched on although one side is the path actor itself; that side is
        // passed over without an exception.
        new SetMovementWaypoints { sourceIfNull = source, trySetToAbsorbable = true, trySetToPickable = true }.OnEquip(collector, pickup);
        Assert.Equal("Path_P0 Path_P1", CurveOf(follower));
        Assert.Empty(_scene.Exceptions);
    }

    [Fact]
    public void A_side_registered_to_another_kind_of_actor_gives_no_path_and_no_error()
    {
        MoveableActor runner = null!;
        TestCollector collector = null!;
        TestPickup pickup = null!;
        _scene.Boot(w =>
        {
            runner = _scene.Runner(w, "Runner", player: "R");
            collector = runner.SceneObject.AddComponent<TestCollector>();
            pickup = w.Add<PlainActor>("Coin").SceneObject.AddComponent<TestPickup>();
        });

        // Neither the runner nor the plain coin actor is a Waypoint, so each source in turn yields
        // no path and the runner's curve stays null.
        new SetMovementWaypoints { sourceIfNull = WaypointSource.TryGetFromAbsorbable }.OnEquip(collector, pickup);
        new SetMovementWaypoints { sourceIfNull = WaypointSource.TryGetFromPickable }.OnEquip(collector, pickup);

        Assert.Null(CurveOf(runner));
    }

    [Fact]
    public void Nothing_happens_without_both_sides_or_with_a_path_of_no_points()
    {
        MoveableActor runner = null!;
        Waypoint path = null!, empty = null!;
        TestCollector collector = null!;
        TestPickup gone = null!;
        _scene.Boot(w =>
        {
            runner = _scene.Runner(w, "Runner", player: "R");
            collector = runner.SceneObject.AddComponent<TestCollector>();
            gone = PickupScene.Pickup(w, "Gone");
            path = Path(w, "Path", 2);
            empty = Path(w, "Empty", 0);
        });
        TestPickup here = PickupScene.Pickup(_scene.World, "Here");
        // The variable still refers to the destroyed pickup, so OnEquip gets a reference that is
        // not null but whose object is gone.
        _scene.World.DestroyImmediate(gone.SceneObject);

        new SetMovementWaypoints { waypoint = path }.OnEquip(collector, gone);
        Assert.Null(CurveOf(runner));

        // No target is switched on here, yet the collector gets the path: setting it on the
        // collector is the default.
        new SetMovementWaypoints { waypoint = path }.OnEquip(collector, here);
        // Runs after the valid path, so the final check shows that a path without points leaves
        // the earlier curve in place.
        new SetMovementWaypoints { waypoint = empty }.OnEquip(collector, here);
        Assert.Equal("Path_P0 Path_P1", CurveOf(runner));
    }
}
