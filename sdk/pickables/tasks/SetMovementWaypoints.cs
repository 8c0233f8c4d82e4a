using Engine;
using VorlaSDK.Movement;
using VorlaSDK.Pickables;

namespace VorlaSDK.PickableTasks;

/// <summary>
/// Hands a waypoint path to the movement descriptions of the collector, of the pickup, or of both.
/// The path is the task's own <see cref="waypoint"/>, or else the waypoint actor registered for the
/// side named by <see cref="sourceIfNull"/>.
/// </summary>
[Serializable]
public class SetMovementWaypoints : IPickableTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public Waypoint? waypoint;
    public WaypointSource sourceIfNull = WaypointSource.TryGetFromPickable;
    public bool trySetToAbsorbable = true;
    public bool trySetToPickable;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        Transform? collector = PickableTaskUtil.TransformOf(absorber);
        Transform? pickup = PickableTaskUtil.TransformOf(pickable);
        if (collector is null || pickup is null) return;
        Waypoint? path = waypoint.Exists()
            ? waypoint
            : PickableTaskUtil.RegisteredActor<Waypoint>(sourceIfNull == WaypointSource.TryGetFromAbsorbable ? collector : pickup);
        if (!path.Exists()) return;
        if (trySetToAbsorbable) PickableTaskUtil.RegisteredActor<MoveableActor>(collector)?.SetCurvePoints(path.pts);
        if (trySetToPickable) PickableTaskUtil.RegisteredActor<MoveableActor>(pickup)?.SetCurvePoints(path.pts);
    }
#pragma warning restore CS1591
}
