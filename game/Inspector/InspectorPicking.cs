using System.Numerics;
using Engine;
using Engine.Mathematics;
using VorlaSDK;

/// <summary>
/// Which runner a click in the view points at: each runner is taken as an upright capsule from its
/// feet to head height, and the one nearest to the camera that the ray passes through wins. No
/// physics query, so triggers, walls and the ground in front of a runner do not get in the way.
/// </summary>
public static class InspectorPicking
{
    public const float Height = 1.9f;
    public const float Radius = 0.7f;

    public static RunnerActor? Pick(Ray ray, IReadOnlyList<Actor> actors)
    {
        RunnerActor? best = null;
        float bestAlong = float.PositiveInfinity;
        for (int i = 0; i < actors.Count; i++)
        {
            if (actors[i] is not RunnerActor runner || !runner.Exists() || !runner.SceneObject.ActiveInHierarchy) continue;
            Vector3 feet = runner.Transform.Position;
            if (!Hits(ray, feet, feet + Vector3.UnitY * Height, Radius, out float along) || along >= bestAlong) continue;
            best = runner;
            bestAlong = along;
        }
        return best;
    }

    /// <summary>Whether the ray passes within <paramref name="radius"/> of the segment a–b in front of its origin; <paramref name="along"/> is the distance along the ray there.</summary>
    public static bool Hits(Ray ray, Vector3 a, Vector3 b, float radius, out float along)
    {
        Vector3 d = Vector3.Normalize(ray.Direction);
        Vector3 s = b - a;
        // The segment's point nearest to the ray's line, then the ray's point nearest to that.
        Vector3 onSegment = a + s * ClosestOnSegment(ray.Origin, d, a, s);
        along = Vector3.Dot(onSegment - ray.Origin, d);
        if (along < 0f) return false;
        Vector3 onRay = ray.Origin + d * along;
        return Vector3.DistanceSquared(onRay, onSegment) <= radius * radius;
    }

    // The segment parameter of the closest approach between the (infinite) line of the ray and the segment.
    private static float ClosestOnSegment(Vector3 origin, Vector3 d, Vector3 a, Vector3 s)
    {
        float ss = Vector3.Dot(s, s);
        if (ss < 1e-12f) return 0f;
        Vector3 w = a - origin;
        float ds = Vector3.Dot(d, s), dw = Vector3.Dot(d, w), sw = Vector3.Dot(s, w);
        float denominator = ss - ds * ds;
        if (denominator < 1e-9f) return 0f; // parallel: any point will do
        // Minimising |w + s u - d t|² over t and u (d of unit length).
        float u = (ds * dw - sw) / denominator;
        return Math.Clamp(u, 0f, 1f);
    }
}
