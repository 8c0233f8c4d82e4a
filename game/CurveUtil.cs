using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;

/// <summary>Point lists along which runners are moved kinematically: the automatic arc of a path trampoline, and sampled cubic Béziers.</summary>
public static class CurveUtil
{
    /// <summary>Samples of an automatic arc.</summary>
    public const int AutoCurveSteps = 1000;

    private const float AutoCurveSpacing = 0.5f;

    /// <summary>
    /// The arc from the actor to <paramref name="endPoint"/>, bulging along the actor's up axis
    /// (downward when <paramref name="curveUpperType"/> is false) by up to about 1.15 ×
    /// <paramref name="curveHeight"/>: a fresh list of <see cref="AutoCurveSteps"/> + 1 points,
    /// evenly spaced in the curve parameter.
    /// </summary>
    public static void GetAutoCurvePoints(Transform actorTransform, Vector3 endPoint, float curveHeight, bool curveUpperType, out List<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(actorTransform);
        Vector3 s = actorTransform.Position;
        Vector3 u = actorTransform.Up;
        float k = curveUpperType ? 1f : -1f;
        Vector3 p2 = s + 0.4f * (endPoint - s) + k * u * curveHeight;
        Vector3 p3 = s + 0.6f * (endPoint - s) + k * u * (2f * curveHeight);
        List<Vector3>? list = new(AutoCurveSteps + 1);
        List<Vector3>? directions = new(AutoCurveSteps + 1);
        GetBezierData(s, p2, p3, endPoint, ref list, ref directions, AutoCurveSteps, AutoCurveSpacing);
        points = list;
    }

    /// <summary>
    /// The same arc as <see cref="GetAutoCurvePoints"/>, written into <paramref name="points"/>
    /// (cleared first) without the direction list nobody reads, so a runner can reuse one buffer
    /// for all its moves.
    /// </summary>
    public static void FillAutoCurvePoints(Transform actorTransform, Vector3 endPoint, float curveHeight, bool curveUpperType, List<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(actorTransform);
        ArgumentNullException.ThrowIfNull(points);
        Vector3 s = actorTransform.Position;
        Vector3 u = actorTransform.Up;
        float k = curveUpperType ? 1f : -1f;
        Vector3 p2 = s + 0.4f * (endPoint - s) + k * u * curveHeight;
        Vector3 p3 = s + 0.6f * (endPoint - s) + k * u * (2f * curveHeight);
        points.Clear();
        if (points.Capacity < AutoCurveSteps + 1) points.Capacity = AutoCurveSteps + 1;
        for (int i = 0; i <= AutoCurveSteps; i++) points.Add(Bezier.GetPoint(s, p2, p3, endPoint, (float)i / AutoCurveSteps));
    }

    /// <summary>
    /// Appends the cubic Bézier's points at t = i / <paramref name="steps"/> for i = 0 … steps
    /// (steps + 1 points, from <paramref name="p1"/> to <paramref name="p4"/>), and per point its
    /// unit direction scaled by <paramref name="spacing"/>. Absent lists are created.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="steps"/> is below 1.</exception>
    public static void GetBezierData(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, [NotNull] ref List<Vector3>? points, [NotNull] ref List<Vector3>? directions, int steps, float spacing)
    {
        if (steps < 1) throw new ArgumentOutOfRangeException(nameof(steps), $"A sampled curve needs at least 1 step, not {steps}.");
        points ??= new List<Vector3>(steps + 1);
        directions ??= new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            points.Add(Bezier.GetPoint(p1, p2, p3, p4, t));
            Vector3 d = Bezier.GetFirstDerivative(p1, p2, p3, p4, t);
            float length = d.Length();
            directions.Add(length > 0f ? d * (spacing / length) : Vector3.Zero);
        }
    }
}
