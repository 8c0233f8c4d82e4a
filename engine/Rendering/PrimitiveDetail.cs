using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Levels of detail of the round primitives (sphere, capsule, cylinder, cone): the same shape with
/// fewer segments, for copies that are small on screen. Level 0 is the shared mesh of
/// <see cref="Mesh.Of(PrimitiveKind)"/>; the others are only drawn. A window picks a level per copy
/// and camera from the copy's radius in pixels, so the outline of the coarser shape stays within
/// <see cref="MaxOutlineError"/> pixels of the round one.
/// </summary>
public static class PrimitiveDetail
{
    /// <summary>Segments around the axis of the full-detail round primitives.</summary>
    public const int FullSegments = 24;

    /// <summary>Rings from pole to pole of the full-detail sphere and capsule.</summary>
    public const int FullRings = 16;

    /// <summary>How far, in pixels, a coarser outline may lie inside the round one.</summary>
    public const float MaxOutlineError = 0.5f;

    private static readonly (int Segments, int Rings)[] Steps = [(FullSegments, FullRings), (16, 10), (12, 8), (8, 6), (6, 4)];

    // Largest radius in pixels each level draws: where the gap between a chord and its arc, r (1 − cos(π / segments)), reaches the limit.
    private static readonly float[] MaxRadius = BuildMaxRadius();

    /// <summary>Number of levels, full detail included.</summary>
    public static int Levels => Steps.Length;

    /// <summary>Segments around the axis at <paramref name="level"/>.</summary>
    public static int SegmentsAt(int level) => Steps[level].Segments;

    /// <summary>Rings from pole to pole at <paramref name="level"/>.</summary>
    public static int RingsAt(int level) => Steps[level].Rings;

    /// <summary>True for the shapes that have coarser levels (the flat ones have only one).</summary>
    public static bool HasLevels(PrimitiveKind kind) =>
        kind is PrimitiveKind.Sphere or PrimitiveKind.Capsule or PrimitiveKind.Cylinder or PrimitiveKind.Cone;

    /// <summary>The coarsest level whose outline error stays within the limit for a shape of <paramref name="radiusPixels"/> on screen.</summary>
    public static int LevelFor(float radiusPixels)
    {
        // Not a number (a degenerate camera) draws the full shape.
        if (!(radiusPixels <= MaxRadius[0])) return 0;
        int level = 0;
        while (level + 1 < MaxRadius.Length && radiusPixels <= MaxRadius[level + 1]) level++;
        return level;
    }

    /// <summary>
    /// The radius of the curved surface of <paramref name="kind"/> placed by <paramref name="world"/>
    /// (a row-vector matrix), in world units: the longest of its scaled axes that the curve runs
    /// along (around the axis for a cylinder and cone; every axis for a sphere and capsule, whose ends
    /// are round too). Zero for a shape without levels.
    /// </summary>
    public static float CurveRadius(PrimitiveKind kind, in Matrix4x4 world)
    {
        if (!HasLevels(kind)) return 0f;
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float longest = kind is PrimitiveKind.Cylinder or PrimitiveKind.Cone ? MathF.Max(x, z) : MathF.Max(x, MathF.Max(y, z));
        return 0.5f * MathF.Sqrt(longest);
    }

    /// <summary>
    /// Pixels per world unit at one unit of view depth for a perspective camera with a vertical
    /// field of view of <paramref name="fieldOfViewDegrees"/> drawing <paramref name="heightPixels"/> rows.
    /// </summary>
    public static float PixelsPerUnit(float fieldOfViewDegrees, float heightPixels)
    {
        float tan = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * (MathF.PI / 360f));
        return heightPixels * 0.5f / tan;
    }

    /// <summary>
    /// The level for a curve of <paramref name="radius"/> world units whose centre lies
    /// <paramref name="depth"/> units in front of the camera; anything at or behind
    /// <paramref name="nearestDepth"/> counts as that near.
    /// </summary>
    public static int LevelAt(float radius, float depth, float nearestDepth, float pixelsPerUnit) =>
        LevelFor(radius * pixelsPerUnit / MathF.Max(depth, MathF.Max(nearestDepth, 1e-4f)));

    private static float[] BuildMaxRadius()
    {
        float[] radii = new float[Steps.Length];
        for (int i = 0; i < radii.Length; i++)
        {
            radii[i] = i == 0 ? float.PositiveInfinity : MaxOutlineError / (1f - MathF.Cos(MathF.PI / Steps[i].Segments));
        }
        return radii;
    }
}
