/*
 * Holds only constant strings and does no checking or logging itself; because they are const, the
 * compiler copies each text into the code that uses it, so other assemblies see an edit only once
 * rebuilt.
 */
namespace VorlaSDK.Movement;

/// <summary>The movement library's message texts, for validation code.</summary>
public static class DBMsg
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public const string noMovementDescErr = "Movement descriptor should be something valid!";
    public const string noNullInMovementListErr = "No element in movement descriptor list can be null!";
    public const string movementPathInvalid = "Waypoints supplied are invalid! The list might be null or it can contain null value!";
    public const string ai_groundMovementErr = "If you use ground movement by navmesh then you must set a valid AI ground movement data! It is null!";
#pragma warning restore CS1591
}
