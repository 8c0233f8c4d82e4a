/*
 * Finds the chain of polygons between two points with A*, using a binary heap of polygon indices
 * ordered by _f. FindPath records a polygon's cost, parent and entry point through Touch, then
 * queues it with Push, which reads the _f just stored. Pop yields the lowest _f, and once the end
 * polygon is popped the parents are walked back into the corridor. The state lives in arrays on
 * the mesh, so one mesh can run one search at a time.
 */
using System.Numerics;

namespace Engine.Navigation;

internal sealed partial class NavMesh
{
    // A* state per polygon, valid while _searchStamp matches the current search.
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    private readonly Vector3[] _nodePos;
    private readonly int[] _searchStamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    /// <summary>
    /// Slot of each polygon in _heap, kept in step by every heap move; it is stale once the polygon
    /// is popped.
    /// </summary>
    private readonly int[] _heapIndex;
    private int _heapCount;
    private int _searchId;

    /// <summary>
    /// A* over polygon adjacency from <paramref name="start"/> (inside startPoly) to
    /// <paramref name="end"/> (inside endPoly). Polygons are entered at portal midpoints. Writes the
    /// polygon corridor, start first, growing the buffer when needed, and returns its length (0: no path).
    /// </summary>
    public int FindPath(int startPoly, Vector3 start, int endPoly, Vector3 end, ref int[] corridor)
    {
        if (startPoly < 0 || endPoly < 0) return 0;
        if (startPoly == endPoly)
        {
            EnsureCapacity(ref corridor, 1);
            corridor[0] = startPoly;
            return 1;
        }
        if (_polys[startPoly].Island != _polys[endPoly].Island) return 0;

        // A new id makes all old stamps invalid without clearing arrays. Before the id can
        // overflow, the stamps are zeroed and counting restarts at 1, so no old stamp can match.
        if (++_searchId == int.MaxValue)
        {
            Array.Clear(_searchStamp);
            _searchId = 1;
        }
        int id = _searchId;
        _heapCount = 0;
        Touch(startPoly, id, 0, Vector3.Distance(start, end), -1, start);
        Push(startPoly);

        while (_heapCount > 0)
        {
            int current = Pop();
            _closed[current] = true;
            if (current == endPoly) break;
            ReadOnlySpan<NavLink> links = Links(current);
            for (int l = 0; l < links.Length; l++)
            {
                int nb = links[l].Neighbor;
                Vector3 entry = (links[l].Neg + links[l].Pos) * 0.5f;
                float g = _g[current] + Vector3.Distance(_nodePos[current], entry);
                float h;
                // The last leg is charged here so that entries into the end polygon compare by
                // full length: 5 to a portal plus 4 inside (9) loses to 6 plus 1 (7).
                if (nb == endPoly)
                {
                    g += Vector3.Distance(entry, end);
                    h = 0;
                }
                else
                {
                    h = Vector3.Distance(entry, end);
                }
                if (_searchStamp[nb] != id)
                {
                    Touch(nb, id, g, g + h, current, entry);
                    Push(nb);
                }
                else if (g < _g[nb])
                {
                    // Read before Touch clears the flag. A closed polygon has left the heap and
                    // must be pushed again; an open one is still queued, and a second push would
                    // duplicate it and could overrun _heap.
                    bool wasClosed = _closed[nb];
                    Touch(nb, id, g, g + h, current, entry);
                    if (wasClosed) Push(nb);
                    else SiftUp(_heapIndex[nb]);
                }
            }
        }
        if (_searchStamp[endPoly] != id) return 0;

        int length = 0;
        // Ends at the start polygon, whose parent stays -1 because no g is below its 0.
        for (int p = endPoly; p >= 0; p = _parent[p]) length++;
        EnsureCapacity(ref corridor, length);
        int at = length;
        for (int p = endPoly; p >= 0; p = _parent[p]) corridor[--at] = p;
        return length;
    }

    private void Touch(int p, int id, float g, float f, int parent, Vector3 pos)
    {
        _searchStamp[p] = id;
        _closed[p] = false;
        _g[p] = g;
        _f[p] = f;
        _parent[p] = parent;
        _nodePos[p] = pos;
    }

    private static void EnsureCapacity(ref int[] buffer, int length)
    {
        // Old contents are dropped, not copied. A buffer of 16 becomes 32 for length 20, but 40
        // for length 40.
        if (buffer.Length < length) buffer = new int[Math.Max(length, buffer.Length * 2)];
    }

    private void Push(int p)
    {
        _heap[_heapCount] = p;
        _heapIndex[p] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0];
        // The last item fills the root's gap, unless the heap is now empty.
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int item = _heap[i];
        float f = _f[item];
        while (i > 0)
        {
            // Slot 4 has parent (4 - 1) >> 1 = 1, whose children are slots 3 and 4.
            int parent = (i - 1) >> 1;
            int other = _heap[parent];
            if (_f[other] <= f) break;
            _heap[i] = other;
            _heapIndex[other] = i;
            i = parent;
        }
        _heap[i] = item;
        _heapIndex[item] = i;
    }

    private void SiftDown(int i)
    {
        int item = _heap[i];
        float f = _f[item];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            // Takes the cheaper child, so the one moved up is not above its sibling in cost; the
            // last parent may have only a left child.
            if (child + 1 < _heapCount && _f[_heap[child + 1]] < _f[_heap[child]]) child++;
            int other = _heap[child];
            if (_f[other] >= f) break;
            _heap[i] = other;
            _heapIndex[other] = i;
            i = child;
        }
        _heap[i] = item;
        _heapIndex[item] = i;
    }
}
