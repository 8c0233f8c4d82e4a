using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using VorlaSDK.Pickables;

namespace MyGame;

/// <summary>
/// A coin: an SDK pickable. When something with a <see cref="StatAbsorber"/> enters its trigger, it
/// hands its stats to each absorber (the absorber adds them to its counters and to the score and
/// raises <c>OnStoreStats</c>), runs its pickup tasks for each, then disappears. Collected once.
/// </summary>
public sealed class Coin : Behaviour, IPickable
{
    /// <summary>What the coin gives: tagged amounts, counted by the absorbers that keep that tag.</summary>
    [DataField("stats")] public List<PickableStat?>? Stats = new();

    /// <summary>Pickup tasks run on collection, in order, once per absorber (stored with their class names).</summary>
    [DataField("tasks")] public List<IPickableTask?>? Tasks = new();

    /// <summary>Degrees per second about the vertical axis.</summary>
    [DataField("spinSpeed")] public float SpinSpeed = 120f;

    // One list for every collection, so a pickup allocates nothing.
    private readonly List<StatAbsorber> _absorbers = new();
    private int _collections;

    /// <inheritdoc/>
    public Transform PickableTransform => Transform;

    /// <inheritdoc/>
    public bool CanPickMultipleTime => false;

    /// <inheritdoc/>
    public bool Collected => _collections > 0;

    /// <inheritdoc/>
    public int CollectionTime => _collections;

    /// <inheritdoc/>
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, SpinSpeed * World.Time.DeltaTime, 0f));

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (Collected) return;
        other.SceneObject.GetComponentsInChildren(_absorbers);
        if (_absorbers.Count == 0) return;
        _collections++;
        foreach (StatAbsorber absorber in _absorbers)
        {
            absorber.OnAddStats(Stats, this);
            if (Tasks is null) continue;
            foreach (IPickableTask? task in Tasks) task?.OnEquip(absorber, this);
        }
        _absorbers.Clear();
        SceneObject.SetActive(false);
    }
}
