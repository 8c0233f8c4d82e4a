using System.Numerics;

namespace App.Recording;

/// <summary>One runner at the end of a run.</summary>
/// <param name="Name">Its scene object's name.</param>
/// <param name="Role"><c>player</c> or <c>rival</c>.</param>
/// <param name="Position">Its world position.</param>
/// <param name="Richness">The richness shown.</param>
/// <param name="RichnessTarget">The richness it glides toward.</param>
/// <param name="Dead">Whether it died.</param>
public sealed record RunnerState(string Name, string Role, Vector3 Position, float Richness, float RichnessTarget, bool Dead);
