using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>The kinematic walk along a point list shared by the player's and the rivals' controls.</summary>
internal static class PathStepper
{
    /// <summary>
    /// Moves <paramref name="mover"/> along <paramref name="points"/> from <paramref name="pointId"/>
    /// by up to <paramref name="step"/> world units, passing every point the step covers. Returns
    /// true when it stands on the last point (with <paramref name="pointId"/> on it).
    /// </summary>
    public static bool Advance(Transform mover, List<Vector3> points, ref int pointId, float step)
    {
        Vector3 position = mover.Position;
        bool atEnd = false;
        float left = MathF.Max(step, 0f);
        while (true)
        {
            Vector3 target = points[pointId];
            Vector3 next = Maths.MoveTowards(position, target, MathF.Max(left, 0f));
            left -= Vector3.Distance(position, next);
            position = next;
            if (!Maths.Approximately(Vector3.Distance(position, target), 0f)) break;
            if (pointId + 1 >= points.Count)
            {
                atEnd = true;
                break;
            }
            // With nothing left to spend the next point stops the loop, unless it lies right here.
            pointId++;
        }
        mover.Position = position;
        return atEnd;
    }

    /// <summary>
    /// Whether the runner turns toward the move's end facing this frame: once past the share of the
    /// points given by <paramref name="percentage"/>, and in any case once it stands on the last point,
    /// so a one-point move or a share of 100 still ends facing the orienter.
    /// </summary>
    public static bool TurnsToEnd(Transform mover, List<Vector3> points, int pointId, float percentage)
    {
        if ((float)pointId / points.Count > percentage / 100f) return true;
        return pointId == points.Count - 1 && Maths.Approximately(Vector3.Distance(mover.Position, points[pointId]), 0f);
    }
}
