using System.Numerics;

namespace Engine.Navigation;

/// <summary>A point found on the walkable area.</summary>
/// <param name="Position">The walkable point, in world space.</param>
/// <param name="Normal">Up-facing normal of the polygon holding it.</param>
/// <param name="Distance">Distance from the queried point.</param>
/// <param name="Polygon">Index of the polygon in the built walkable area (changes when it is rebuilt).</param>
public readonly record struct NavHit(Vector3 Position, Vector3 Normal, float Distance, int Polygon);
