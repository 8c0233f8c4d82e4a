/*
 * Maps axis-aligned bounds to integer cells so that items near each other can be found through the
 * cells they share. A caller gets a range from RangeOf, passes it to Insert, and must give Remove
 * that same range, because the grid does not store it. Lookups go from Head through Next, reading
 * Item at each step; an item that spans several cells turns up once in each. Two pairs of parallel
 * arrays hold the state: _keys and _heads form the cell table, while _entryItem and _entryNext
 * form the list nodes that the heads index.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The broad phase: a sparse uniform grid. Each item (a collider slot) is listed in every cell its
/// bounds touch; cells live in an open-addressing hash table, entries in a pooled linked list, so
/// steady-state inserts, moves and lookups never allocate. Items that would span too many cells
/// (a kilometre-long floor) go to a short list that every query also checks.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Items spanning more cells than this are kept in the oversized list.</summary>
    public const int MaxCellsPerItem = 512;

    /// <summary>
    /// Cells stay within ±1048575, so each coordinate fits the 21 bits Key gives it and two
    /// different cells cannot share a key.
    /// </summary>
    private const int Limit = (1 << 20) - 1;
    /// <summary>
    /// Key fills only the low 63 bits and is never negative, so this value cannot be mistaken for a
    /// cell.
    /// </summary>
    private const long Empty = long.MinValue;

    private readonly float _cellSize;
    private readonly float _inverse;

    private long[] _keys;
    private int[] _heads;
    private int _cellCount;
    private int _mask;
    private int _shift;

    private int[] _entryItem = new int[256];
    private int[] _entryNext = new int[256];
    private int _entryCount;
    /// <summary>
    /// Start of the chain of released entries, linked through _entryNext; -1 when there are none.
    /// </summary>
    private int _freeEntry = -1;

    private readonly List<int> _oversized = new();
    private int _itemCount;

    public SpatialGrid(float cellSize)
    {
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
        _keys = new long[256];
        _heads = new int[256];
        Array.Fill(_keys, Empty);
        _mask = 255;
        _shift = 64 - 8;
    }

    public float CellSize => _cellSize;

    /// <summary>Cells that hold at least one entry (diagnostics and tests).</summary>
    public int CellCount => _cellCount;

    /// <summary>Items spanning too many cells, checked by every query.</summary>
    public List<int> Oversized => _oversized;

    /// <summary>Lowest and highest cell that ever held an item since the grid was last empty.</summary>
    public GridRange Extent { get; private set; }

    public GridRange RangeOf(Vector3 min, Vector3 max)
    {
        var r = new GridRange
        {
            MinX = Cell(min.X), MinY = Cell(min.Y), MinZ = Cell(min.Z),
            MaxX = Cell(max.X), MaxY = Cell(max.Y), MaxZ = Cell(max.Z),
        };
        r.Oversized = r.CellCount > MaxCellsPerItem;
        return r;
    }

    /// <summary>
    /// Floors rather than truncates, so cells keep equal width across zero: with a cell size of 2,
    /// -0.5 scales to -0.25 and lands in cell -1, not 0. Anything beyond the limit is clamped and
    /// shares the border cell.
    /// </summary>
    public int Cell(float coordinate)
    {
        float c = MathF.Floor(coordinate * _inverse);
        if (!(c > -Limit)) return -Limit; // also catches NaN
        if (c > Limit) return Limit;
        return (int)c;
    }

    public void Insert(int item, in GridRange range)
    {
        // Must run before the count goes up: a count of zero tells GrowExtent to replace the old
        // extent instead of widening it. Oversized items widen it too.
        GrowExtent(range);
        _itemCount++;
        if (range.Oversized)
        {
            _oversized.Add(item);
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int y = range.MinY; y <= range.MaxY; y++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++) AddEntry(x, y, z, item);
            }
        }
    }

    /// <summary>
    /// The range must equal the one used for Insert. With a different one, entries stay behind in
    /// the cells it misses, and the Oversized flag could send the search to the wrong store.
    /// </summary>
    public void Remove(int item, in GridRange range)
    {
        _itemCount--;
        if (range.Oversized)
        {
            _oversized.Remove(item);
        }
        else
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
            {
                for (int y = range.MinY; y <= range.MaxY; y++)
                {
                    for (int z = range.MinZ; z <= range.MaxZ; z++) RemoveEntry(x, y, z, item);
                }
            }
        }
        if (_itemCount == 0) Extent = default;
    }

    /// <summary>First entry of a cell, or -1; walk on with <see cref="Next"/>.</summary>
    public int Head(int x, int y, int z)
    {
        int i = Find(Key(x, y, z));
        return i < 0 ? -1 : _heads[i];
    }

    /// <summary>
    /// Removing an entry reuses its link for the free chain, so read the next entry before removing
    /// the current one.
    /// </summary>
    public int Next(int entry) => _entryNext[entry];

    public int Item(int entry) => _entryItem[entry];

    private void GrowExtent(in GridRange r)
    {
        if (_itemCount == 0)
        {
            Extent = r with { Oversized = false };
            return;
        }
        GridRange e = Extent;
        e.MinX = Math.Min(e.MinX, r.MinX); e.MinY = Math.Min(e.MinY, r.MinY); e.MinZ = Math.Min(e.MinZ, r.MinZ);
        e.MaxX = Math.Max(e.MaxX, r.MaxX); e.MaxY = Math.Max(e.MaxY, r.MaxY); e.MaxZ = Math.Max(e.MaxZ, r.MaxZ);
        Extent = e;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>
    /// Multiplicative hash: the product's top bits pick the slot, so _shift must be 64 minus the
    /// log2 of the table length, as in 56 for 256 slots.
    /// </summary>
    private int Ideal(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> _shift);

    /// <summary>
    /// Probes forward from the ideal slot and stops at the first empty one. This ends only because
    /// AddEntry keeps at least half the table empty.
    /// </summary>
    private int Find(long key)
    {
        int i = Ideal(key);
        while (true)
        {
            long k = _keys[i];
            if (k == key) return i;
            if (k == Empty) return -1;
            i = (i + 1) & _mask;
        }
    }

    private void AddEntry(int x, int y, int z, int item)
    {
        long key = Key(x, y, z);
        int slot = Find(key);
        if (slot < 0)
        {
            // Grows before the table passes half full: with 256 slots, the 129th cell doubles it
            // to 512. The slot is searched for afterwards because rehashing moves cells.
            if ((_cellCount + 1) * 2 > _keys.Length) Rehash(_keys.Length * 2);
            slot = Ideal(key);
            while (_keys[slot] != Empty) slot = (slot + 1) & _mask;
            _keys[slot] = key;
            _heads[slot] = -1;
            _cellCount++;
        }
        int entry = NewEntry();
        _entryItem[entry] = item;
        _entryNext[entry] = _heads[slot];
        _heads[slot] = entry;
    }

    private void RemoveEntry(int x, int y, int z, int item)
    {
        int slot = Find(Key(x, y, z));
        if (slot < 0) return;
        int prev = -1;
        for (int e = _heads[slot]; e >= 0; prev = e, e = _entryNext[e])
        {
            if (_entryItem[e] != item) continue;
            if (prev < 0) _heads[slot] = _entryNext[e];
            else _entryNext[prev] = _entryNext[e];
            _entryNext[e] = _freeEntry;
            _freeEntry = e;
            break;
        }
        if (_heads[slot] < 0) DeleteCell(slot);
    }

    /// <summary>Backward-shift deletion keeps linear probing correct without tombstones.</summary>
    private void DeleteCell(int i)
    {
        _cellCount--;
        int j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            if (_keys[j] == Empty) break;
            int k = Ideal(_keys[j]);
            // A cell may stay only if its ideal slot k lies cyclically after the hole i and no
            // later than j; otherwise a probe from k would stop at the hole. With i = 5, j = 6 and
            // k = 5 it moves back; with i = 254, j = 1 and k = 255 it stays, across the wrap.
            bool stays = i <= j ? (i < k && k <= j) : (i < k || k <= j);
            if (stays) continue;
            _keys[i] = _keys[j];
            _heads[i] = _heads[j];
            i = j;
        }
        _keys[i] = Empty;
    }

    private int NewEntry()
    {
        if (_freeEntry >= 0)
        {
            int e = _freeEntry;
            _freeEntry = _entryNext[e];
            return e;
        }
        if (_entryCount == _entryItem.Length)
        {
            Array.Resize(ref _entryItem, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }
        return _entryCount++;
    }

    /// <summary>
    /// Capacity must be a power of two for the mask to wrap correctly. Mask and shift change before
    /// Ideal is called, and heads are copied as they are because entries do not move.
    /// </summary>
    private void Rehash(int capacity)
    {
        long[] oldKeys = _keys;
        int[] oldHeads = _heads;
        _keys = new long[capacity];
        _heads = new int[capacity];
        Array.Fill(_keys, Empty);
        _mask = capacity - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)capacity);
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] == Empty) continue;
            int slot = Ideal(oldKeys[i]);
            while (_keys[slot] != Empty) slot = (slot + 1) & _mask;
            _keys[slot] = oldKeys[i];
            _heads[slot] = oldHeads[i];
        }
    }
}
