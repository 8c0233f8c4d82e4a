using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// The 3D physics module (<see cref="World.Physics"/>). At every fixed step, after the behaviours'
/// fixed-step callbacks, it moves kinematic bodies, integrates and resolves dynamic bodies, finds
/// the touching pairs and reports contact and trigger enter / stay / exit. Queries (ray casts,
/// sphere sweeps, overlaps) can run at any time. Colliders and bodies register themselves.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule
{
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _contactOffset = 0.01f;
    private readonly string[] _layerNames = ProjectSettings.DefaultLayers();
    private readonly uint[] _layerCollides = new uint[32];

    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private Collider?[] _slots = new Collider?[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;
    private int _attachEpoch;

    /// <summary>A physics world with default gravity and no colliders; a world creates its own on first use.</summary>
    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    /// <inheritdoc />
    public override int Order => 100;

    /// <summary>Acceleration of every body that uses gravity, in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!Maths.IsFinite(value)) throw new ArgumentException($"Gravity must be finite, not {value}.", nameof(value));
            _gravity = value;
        }
    }

    /// <summary>
    /// Solid colliders closer than this (metres) count as touching for contact reports, so a body
    /// resting on the ground keeps one steady contact.
    /// </summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentException($"The contact offset must be zero or positive and finite, not {value}.", nameof(value));
            _contactOffset = value;
        }
    }

    /// <summary>Colliders registered with the world, whether they take part right now or not.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies registered with the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Copies gravity, layer names and ignored layer pairs from the project settings.</summary>
    public void ApplySettings(ProjectSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Gravity = settings.Gravity;
        for (int i = 0; i < 32; i++) _layerNames[i] = i < settings.Layers.Length ? settings.Layers[i] ?? "" : "";
        Array.Fill(_layerCollides, uint.MaxValue);
        foreach (string[] pair in settings.IgnoredLayerPairs)
        {
            int a = LayerIndex(pair[0]), b = LayerIndex(pair[1]);
            if (a < 0 || b < 0) throw new ArgumentException($"Cannot ignore the layer pair \"{pair[0]}\" / \"{pair[1]}\": both must be named layers.", nameof(settings));
            IgnoreLayerCollision(a, b);
        }
    }

    /// <summary>The name of a layer (0 to 31), "" when unnamed.</summary>
    public string LayerName(int layer) => _layerNames[CheckLayer(layer)];

    /// <summary>Names a layer (0 to 31).</summary>
    public void SetLayerName(int layer, string name) => _layerNames[CheckLayer(layer)] = name ?? "";

    /// <summary>The index of the layer with this name, or -1.</summary>
    public int LayerIndex(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_layerNames, name);

    /// <summary>A mask of the named layers; an unknown name is an error.</summary>
    public LayerMask MaskOf(params string[] layerNames)
    {
        int value = 0;
        foreach (string name in layerNames)
        {
            int index = LayerIndex(name);
            if (index < 0) throw new ArgumentException($"There is no layer named \"{name}\".", nameof(layerNames));
            value |= 1 << index;
        }
        return new LayerMask(value);
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other and never report (or restores them).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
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

    /// <summary>True when the two layers are set to pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (_layerCollides[CheckLayer(a)] & (1u << CheckLayer(b))) == 0;

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    private static int CheckLayer(int layer)
    {
        if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(nameof(layer), $"A layer must be 0 to 31, not {layer}.");
        return layer;
    }

    internal void Add(Collider c)
    {
        if (c.Owner is not null) return;
        c.Owner = this;
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
        if (slot >= _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[slot] = c;
        c.Slot = slot;
        EnsureSlotArrays();
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.CachedVersion = -1;
        c.BodyEpoch = -1;
        _syncStamp = -1;
    }

    internal void Remove(Collider c)
    {
        if (!ReferenceEquals(c.Owner, this)) return;
        if (c.Participating) Leave(c);
        _pairs.EndAllOf(c);
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[c.ListIndex] = moved;
        moved.ListIndex = c.ListIndex;
        _colliders.RemoveAt(last);
        _slots[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        c.ListIndex = -1;
        c.Owner = null;
    }

    /// <summary>Enabled flag or activity changed: end the collider's pairs now; the next sync re-admits it if it should take part.</summary>
    internal void OnColliderStateChanged(Collider c)
    {
        if (c.Participating && !WantsToTakePart(c)) Leave(c);
        _syncStamp = -1;
    }

    internal void Add(RigidBody b)
    {
        if (b.Owner is not null) return;
        b.Owner = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        _attachEpoch++;
        _syncStamp = -1;
    }

    internal void Remove(RigidBody b)
    {
        if (!ReferenceEquals(b.Owner, this)) return;
        int last = _bodies.Count - 1;
        RigidBody moved = _bodies[last];
        _bodies[b.ListIndex] = moved;
        moved.ListIndex = b.ListIndex;
        _bodies.RemoveAt(last);
        b.ListIndex = -1;
        b.Owner = null;
        b.Participating = false;
        _attachEpoch++;
        _syncStamp = -1;
    }

    internal void OnBodyStateChanged(RigidBody b)
    {
        _attachEpoch++;
        _syncStamp = -1;
    }

    private static bool WantsToTakePart(Collider c) => c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
}
