namespace Engine.Physics;

/// <summary>
/// Pairs of colliders that touched, keyed by their two slot numbers. Each step the simulation
/// touches the pairs it finds; <see cref="Collect"/> then turns new pairs into enters, touched
/// ones into stays and untouched ones into exits. Pairs broken outside the step (a collider
/// disabled, deactivated or destroyed) are ended at once and their exits come first in the next
/// report. Order is stable: exits, then enters, then stays, each in the order pairs began.
/// </summary>
internal sealed class PairTable<TCollider, TData> where TCollider : class
{
    private struct Record
    {
        public long Key;
        public TCollider? A;
        public TCollider? B;
        public bool Trigger;
        public bool Entered;
        public int EnteredAt;
        public int LastSeen;
        public TData Data;
    }

    private readonly Dictionary<long, int> _index = new(256);
    private Record[] _items = new Record[256];
    private int _count;
    private int _dead;
    private readonly List<PairEvent<TCollider, TData>> _pendingExits = new(64);

    public int Count => _count - _dead;

    public static long KeyOf(int slotA, int slotB) => slotA < slotB ? ((long)slotA << 32) | (uint)slotB : ((long)slotB << 32) | (uint)slotA;

    /// <summary>
    /// Marks the pair (a, b) as touching in step <paramref name="stamp"/> and returns its data slot;
    /// <paramref name="firstThisStep"/> says whether it was already touched in this step. The caller
    /// passes a and b ordered by slot (lower first) so the data always reads from b toward a.
    /// </summary>
    public ref TData Touch(long key, TCollider a, TCollider b, bool trigger, int stamp, out bool firstThisStep)
    {
        if (_index.TryGetValue(key, out int i))
        {
            ref Record r = ref _items[i];
            if (r.Trigger != trigger)
            {
                // A collider switched between solid and trigger: the old kind of pair ends.
                if (r.Entered) _pendingExits.Add(Event(r, PairEventKind.Exit));
                r.Trigger = trigger;
                r.Entered = false;
                r.LastSeen = 0;
            }
            firstThisStep = r.LastSeen != stamp;
            r.LastSeen = stamp;
            return ref r.Data;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        i = _count++;
        _items[i] = new Record { Key = key, A = a, B = b, Trigger = trigger, LastSeen = stamp };
        _index.Add(key, i);
        firstThisStep = true;
        return ref _items[i].Data;
    }

    /// <summary>Ends every pair of <paramref name="collider"/> now; their exits are reported by the next <see cref="Collect"/>.</summary>
    public void EndAllOf(TCollider collider)
    {
        for (int i = 0; i < _count; i++)
        {
            ref Record r = ref _items[i];
            if (r.A is null || (!ReferenceEquals(r.A, collider) && !ReferenceEquals(r.B, collider))) continue;
            if (r.Entered) _pendingExits.Add(Event(r, PairEventKind.Exit));
            Kill(ref r);
        }
    }

    /// <summary>Ends every pair, reporting nothing (the world is being torn down).</summary>
    public void Clear()
    {
        _index.Clear();
        Array.Clear(_items, 0, _count);
        _count = 0;
        _dead = 0;
        _pendingExits.Clear();
    }

    /// <summary>Appends this step's reports to <paramref name="events"/> and drops the pairs that ended.</summary>
    public void Collect(int stamp, List<PairEvent<TCollider, TData>> events)
    {
        events.AddRange(_pendingExits);
        _pendingExits.Clear();
        for (int i = 0; i < _count; i++)
        {
            ref Record r = ref _items[i];
            if (r.A is null || r.LastSeen == stamp) continue;
            if (r.Entered) events.Add(Event(r, PairEventKind.Exit));
            Kill(ref r);
        }
        for (int i = 0; i < _count; i++)
        {
            ref Record r = ref _items[i];
            if (r.A is null || r.Entered) continue;
            r.Entered = true;
            r.EnteredAt = stamp;
            events.Add(Event(r, PairEventKind.Enter));
        }
        for (int i = 0; i < _count; i++)
        {
            ref Record r = ref _items[i];
            if (r.A is null || r.EnteredAt == stamp) continue;
            events.Add(Event(r, PairEventKind.Stay));
        }
        Compact();
    }

    private void Kill(ref Record r)
    {
        _index.Remove(r.Key);
        r = default;
        _dead++;
    }

    private void Compact()
    {
        if (_dead == 0) return;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].A is null) continue;
            if (w != i)
            {
                _items[w] = _items[i];
                _index[_items[w].Key] = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _dead = 0;
    }

    private static PairEvent<TCollider, TData> Event(in Record r, PairEventKind kind) =>
        new() { Kind = kind, Trigger = r.Trigger, A = r.A!, B = r.B!, Data = r.Data };
}
