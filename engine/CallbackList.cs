namespace Engine;

/// <summary>
/// Behaviours registered for one callback, sorted by execution order then creation order. Adds
/// during a dispatch wait until it ends; removals leave a hole that is closed afterwards. Inside a
/// bulk removal (a scene unload, the end-of-frame destructions) removed entries stay in place and
/// the list is compacted once at its end, so removing n behaviours costs O(n), not O(n²).
/// </summary>
internal sealed class CallbackList
{
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;
    private int _iterating;
    private int _bulk;
    private int _stale;
    private readonly List<Behaviour> _pending = new();
    private readonly int _bit;

    public CallbackList(int bit) => _bit = bit;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    /// <summary>The backing array; valid up to <see cref="Count"/> while a dispatch runs (no resize happens then).</summary>
    public Behaviour?[] Items => _items;

    public void Add(Behaviour b)
    {
        if ((b.ListMask & _bit) != 0) return;
        b.ListMask |= _bit;
        if (_iterating > 0)
        {
            _pending.Add(b);
            return;
        }
        if (_stale > 0)
        {
            // Removed earlier in this bulk removal: its entry is still in place, in order.
            if (Find(b) >= 0)
            {
                _stale--;
                return;
            }
        }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        if ((b.ListMask & _bit) == 0) return;
        b.ListMask &= ~_bit;
        if (_pending.Count > 0)
        {
            int pendingIndex = _pending.IndexOf(b);
            if (pendingIndex >= 0)
            {
                _pending.RemoveAt(pendingIndex);
                return;
            }
        }
        if (_bulk > 0 && _iterating == 0)
        {
            _stale++;
            return;
        }
        int i = Find(b);
        if (i < 0) return;
        if (_iterating > 0)
        {
            _items[i] = null;
            _holes++;
        }
        else
        {
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
        }
    }

    public void BeginDispatch()
    {
        // No stale entry is ever dispatched, and none exists while a dispatch runs.
        if (_iterating == 0 && _stale > 0) DropStale();
        _iterating++;
    }

    public void EndDispatch()
    {
        if (--_iterating > 0) return;
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                if (_items[r] is { } b) _items[w++] = b;
            }
            for (int i = w; i < _count; i++) _items[i] = null;
            _count = w;
            _holes = 0;
        }
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++) Insert(_pending[i]);
            _pending.Clear();
        }
    }

    /// <summary>Starts a bulk removal: removals only clear the behaviour's bit until <see cref="EndBulkRemoval"/>.</summary>
    public void BeginBulkRemoval() => _bulk++;

    public void EndBulkRemoval()
    {
        if (--_bulk > 0 || _iterating > 0) return;
        if (_stale > 0) DropStale();
    }

    /// <summary>Closes the gaps left by bulk removals, keeping the order.</summary>
    private void DropStale()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Behaviour? b = _items[r];
            if (b is not null && (b.ListMask & _bit) != 0) _items[w++] = b;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _stale = 0;
    }

    private void Insert(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            Behaviour? m = _items[mid];
            if (m is null || Compare(m, b) < 0) lo = mid + 1;
            else hi = mid;
        }
        Array.Copy(_items, lo, _items, lo + 1, _count - lo);
        _items[lo] = b;
        _count++;
    }

    /// <summary>Binary search by execution order and creation order; holes left during a dispatch are stepped over.</summary>
    private int Find(Behaviour b)
    {
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int m = mid;
            while (m <= hi && _items[m] is null) m++;
            if (m > hi)
            {
                hi = mid - 1;
                continue;
            }
            Behaviour at = _items[m]!;
            if (ReferenceEquals(at, b)) return m;
            if (Compare(at, b) < 0) lo = m + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    public static int Compare(Behaviour a, Behaviour b)
    {
        int c = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
