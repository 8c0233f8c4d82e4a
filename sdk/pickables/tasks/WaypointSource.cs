namespace VorlaSDK.PickableTasks;

/// <summary>Where a waypoint task looks for a path when none is set on it.</summary>
public enum WaypointSource
{
    TryGetFromPickable = 0,
    TryGetFromAbsorbable = 1,
}
