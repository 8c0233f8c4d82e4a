/*
 * Each public measure throws NotImplementedException as soon as it is called, before looking at
 * its arguments, so null or empty paths fail just as valid ones do.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace VorlaSDK.Movement;

/// <summary>Path measures over waypoint paths. Declared for path followers; none is implemented yet.</summary>
public static class WaypointExt
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public static float GetTotalLength(List<Transform?>? path) => throw NotYet(nameof(GetTotalLength));

    public static float GetCoveredLength(List<Transform?>? path, Vector3 position) => throw NotYet(nameof(GetCoveredLength));

    public static float GetSpeed(List<Transform?>? path, FloatCurve? curve, Vector3 position) => throw NotYet(nameof(GetSpeed));

    public static float GetTotalLengthVector(List<Vector3>? path) => throw NotYet(nameof(GetTotalLengthVector));

    public static float GetCoveredLengthVector(List<Vector3>? path, int completedID) => throw NotYet(nameof(GetCoveredLengthVector));

    public static float GetSpeedVector(FloatCurve? curve, List<Vector3>? path, int completedID) => throw NotYet(nameof(GetSpeedVector));

    /// <summary>
    /// Returns the exception instead of throwing it, so each measure can be one throw expression
    /// that needs no float result; callers pass nameof, which keeps the message correct when a
    /// measure is renamed.
    /// </summary>
    private static NotImplementedException NotYet(string measure) => new($"The path measure {measure} is not implemented.");
#pragma warning restore CS1591
}
