using System.Numerics;
using Engine.Data;
using Engine.Physics;

namespace Engine.Physics2D;

/// <summary>
/// The 2D physics module (<see cref="World.Physics2D"/>), the planar twin of
/// <see cref="PhysicsWorld"/>: bodies, box and circle colliders in the XY plane, the same fixed
/// step (sub-stepped fast bodies, push-out without bounce or friction) and the same contact and
/// trigger reports in 2D form. It keeps its own layer matrix and gravity.
/// </summary>
public sealed partial class PhysicsWorld2D : EngineModule
{
    private Vector2 _gravity = new(0f, -9.81f);
    private float _contactOffset = 0.01f;
    /// <summary>
    /// One row per layer; bit b of row a is set when the two layers collide. Both rows are written
    /// together, so the table stays symmetric.
    /// </summary>
    private readonly uint[] _layerCollides = new uint[32];

    private readonly List<Collider2D> _colliders = new();
    private readonly List<RigidBody2D> _bodies = new();
    private Collider2D?[] _slots = new Collider2D?[64];
    /// <summary>
    /// Runs parallel to _slots and must have the same length, as both are indexed by slot.
    /// </summary>
    private int[] _marks = new int[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;
    private int _attachEpoch;

    /// <summary>A 2D physics world with default gravity and no colliders; a world creates its own on first use.</summary>
    public PhysicsWorld2D()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    /// <summary>After the 3D module within each phase.</summary>
    public override int Order => 110;

    /// <summary>Acceleration of dynamic bodies, in the XY plane (m/s²).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"Gravity must be finite, not {value}.", nameof(value));
            _gravity = value;
        }
    }

    /// <summary>Solid colliders closer than this count as touching for contact reports.</summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set
        {
            // The negated comparison refuses NaN as well as negative values.
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentException($"The contact offset must be zero or positive and finite, not {value}.", nameof(value));
            _contactOffset = value;
        }
    }

    /// <summary>The number of registered colliders.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The number of registered bodies.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Copies gravity (its x and y) and the ignored layer pairs from the project settings.</summary>
    public void ApplySettings(ProjectSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Gravity = new Vector2(settings.Gravity.X, settings.Gravity.Y);
        Array.Fill(_layerCollides, uint.MaxValue);
        foreach (string[] pair in settings.IgnoredLayerPairs)
        {
            int a = settings.LayerIndex(pair[0]), b = settings.LayerIndex(pair[1]);
            if (a < 0 || b < 0) throw new ArgumentException($"Cannot ignore the layer pair \"{pair[0]}\" / \"{pair[1]}\": both must be named layers.", nameof(settings));
            IgnoreLayerCollision(a, b);
        }
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide
    /// again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so a single comparison
        // checks both ends of the range.
        if ((uint)a > 31u || (uint)b > 31u) throw new ArgumentOutOfRangeException(nameof(a), $"Layers must be 0 to 31, not {a} and {b}.");
        if (ignore)
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
        else
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a > 31u || (uint)b > 31u) throw new ArgumentOutOfRangeException(nameof(a), $"Layers must be 0 to 31, not {a} and {b}.");
        return (_layerCollides[a] & (1u << b)) == 0;
    }

    /// <summary>
    /// Reads one row, which is enough because the table is symmetric. It does not check the range,
    /// so callers must pass layers from 0 to 31.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>
    /// Registers a collider; one that already has an owner is left untouched.
    /// </summary>
    internal void Add(Collider2D c)
    {
        if (c.Owner is not null) return;
        c.Owner = this;
        // Freed slots are reused first, which keeps the arrays small. A new slot is at most one
        // past the end, so a single doubling is enough, such as 64 to 128 for slot 64.
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _marks, _slots.Length);
        }
        _slots[slot] = c;
        c.Slot = slot;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        // Values that match no real state, so the next sync looks up the body and builds the
        // shape.
        c.CachedVersion = -1;
        c.BodyEpoch = -1;
    }

    internal void Remove(Collider2D c)
    {
        if (!ReferenceEquals(c.Owner, this)) return;
        // Must come before the slot is released, because the grid entry and the pair keys are
        // built from it and a later collider may receive the same number.
        if (c.Participating) Leave(c);
        _pairs.EndAllOf(c);
        int last = _colliders.Count - 1;
        Collider2D moved = _colliders[last];
        // Fills the gap with the last entry to avoid shifting the list. If c is itself the last,
        // it is written over itself, which is why its ListIndex is set to -1 only afterwards.
        _colliders[c.ListIndex] = moved;
        moved.ListIndex = c.ListIndex;
        _colliders.RemoveAt(last);
        _slots[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        c.ListIndex = -1;
        c.Owner = null;
    }

    /// <summary>
    /// Leaving takes effect at once, while a collider that becomes eligible waits for the next Sync
    /// to join.
    /// </summary>
    internal void OnColliderStateChanged(Collider2D c)
    {
        if (c.Participating && !WantsToTakePart(c)) Leave(c);
    }

    internal void Add(RigidBody2D b)
    {
        if (b.Owner is not null) return;
        b.Owner = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        // A new body may sit above colliders already registered, so they have to search again.
        _attachEpoch++;
    }

    internal void Remove(RigidBody2D b)
    {
        if (!ReferenceEquals(b.Owner, this)) return;
        int last = _bodies.Count - 1;
        RigidBody2D moved = _bodies[last];
        _bodies[b.ListIndex] = moved;
        moved.ListIndex = b.ListIndex;
        _bodies.RemoveAt(last);
        b.ListIndex = -1;
        b.Owner = null;
        b.Participating = false;
        // Colliders keep their link to the removed body until the next sync, where the raised
        // epoch makes them look for another one.
        _attachEpoch++;
    }

    internal void OnBodyStateChanged() => _attachEpoch++;

    private static bool WantsToTakePart(Collider2D c) => c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
}
