namespace VorlaSDK.PickableTasks;

/// <summary>Where a waypoint task looks for a path when none is set on it.</summary>
public enum WaypointSource
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    TryGetFromPickable = 0,
    TryGetFromAbsorbable = 1,
#pragma warning restore CS1591
}
