using System.Numerics;

namespace Engine.Navigation;

internal sealed partial class NavMesh
{
    /// <summary>
    /// String pulling (the funnel algorithm) over a polygon corridor seen from above: writes the
    /// corners of the shortest path from <paramref name="start"/> to <paramref name="end"/>, start
    /// excluded, end included, up to the buffer's length. <paramref name="complete"/> tells whether
    /// the end was written. Returns the number of corners.
    /// </summary>
    public int StringPull(ReadOnlySpan<int> corridor, Vector3 start, Vector3 end, Span<Vector3> corners, out bool complete)
    {
        complete = false;
        int count = 0;
        if (corners.Length == 0 || corridor.Length == 0) return 0;

        Vector3 apex = start, neg = start, pos = start;
        int apexIndex = 0, negIndex = 0, posIndex = 0;
        int portals = corridor.Length; // portal i joins corridor[i - 1] and corridor[i]; the last is the end point
        for (int i = 1; i <= portals; i++)
        {
            Vector3 nNeg, nPos;
            if (i == portals || !GetPortal(corridor[i - 1], corridor[i], out nNeg, out nPos))
            {
                // A corridor broken by a rebuild ends here: head straight for the end.
                nNeg = nPos = end;
                i = portals;
            }

            // Positive side: narrow when the new end lies inward of the positive leg.
            if (Side(apex, pos, nPos) <= 0)
            {
                if (SameXZ(apex, pos) || Side(apex, neg, nPos) > 0)
                {
                    pos = nPos;
                    posIndex = i;
                }
                else
                {
                    // The positive leg crossed the negative one: its end is a corner.
                    if (!AddCorner(corners, ref count, start, neg)) return count;
                    apex = neg;
                    apexIndex = negIndex;
                    pos = neg = apex;
                    posIndex = negIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Side(apex, neg, nNeg) >= 0)
            {
                if (SameXZ(apex, neg) || Side(apex, pos, nNeg) < 0)
                {
                    neg = nNeg;
                    negIndex = i;
                }
                else
                {
                    if (!AddCorner(corners, ref count, start, pos)) return count;
                    apex = pos;
                    apexIndex = posIndex;
                    pos = neg = apex;
                    posIndex = negIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        if (count > 0 && SameXZ(corners[count - 1], end))
        {
            corners[count - 1] = end;
            complete = true;
            return count;
        }
        if (count == corners.Length) return count;
        corners[count++] = end;
        complete = true;
        return count;
    }

    // Skips corners that repeat the previous one (or the start); false when the buffer is full.
    private static bool AddCorner(Span<Vector3> corners, ref int count, Vector3 start, Vector3 corner)
    {
        Vector3 previous = count == 0 ? start : corners[count - 1];
        if (SameXZ(previous, corner)) return true;
        if (count == corners.Length) return false;
        corners[count++] = corner;
        return true;
    }

    private static bool SameXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-8f;
    }
}
