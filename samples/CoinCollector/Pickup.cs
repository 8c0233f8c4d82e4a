using System.Numerics;
using Engine;
using Engine.Data;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace CoinCollector;

/// <summary>
/// Pickables and their tasks: the template's coin, grown into an actor. Coins, gems and clocks are
/// all this class and differ only in data (content/templates/pickups/). When an actor enters its
/// trigger, the SDK's event runner calls <see cref="OnEnterVolume"/>, after the actor's tag filter
/// (<c>validTagsForInteraction</c>: only the player tag) has let it through. The pickup then hands its
/// stats to each <see cref="StatAbsorber"/> of the collector (which adds them to its counters and the
/// score and raises <c>OnStoreStats</c>), runs its pickup tasks for each (a sparkle that flies to the
/// player, the gem's cheer, the clock's <see cref="AddTime"/>), and disappears.
/// </summary>
public sealed class Pickup : Actor, IPickable, ITriggerEvent, ITickable
{
    /// <summary>What the pickup gives: tagged amounts, counted by the absorbers that keep that tag.</summary>
    [DataField("stats")] public List<PickableStat?>? Stats = new();

    /// <summary>Pickup tasks run on collection, in order, once per absorber (stored with their class names).</summary>
    [DataField("tasks")] public List<IPickableTask?>? Tasks = new();

    /// <summary>Within this many metres of the player the pickup drifts toward it (0: never).</summary>
    [DataField("magnetRadius")] public float MagnetRadius;

    /// <summary>Metres per second it drifts at.</summary>
    [DataField("magnetSpeed")] public float MagnetSpeed = 4f;

    // One list for every collection, so a pickup allocates nothing of its own.
    private readonly List<StatAbsorber> _absorbers = new();
    private int _collections;
    private Round? _round;

    /// <inheritdoc/>
    public Transform PickableTransform => Transform;

    /// <inheritdoc/>
    public bool CanPickMultipleTime => false;

    /// <inheritdoc/>
    public bool Collected => _collections > 0;

    /// <inheritdoc/>
    public int CollectionTime => _collections;

    /// <inheritdoc/>
    public override void OnInitActor()
    {
        base.OnInitActor();
        _round = SystemManager.GetSystem<Round>();
    }

    /// <summary>Drifts toward a player that comes near; the model's <see cref="Spin"/> ticks right after.</summary>
    public void OnTick()
    {
        if (MagnetRadius <= 0f || _round is null || !_round.Player.Exists()) return;
        Vector3 toPlayer = _round.Player.Transform.Position - Transform.Position;
        toPlayer.Y = 0f;
        float distance = toPlayer.Length();
        if (distance > MagnetRadius || distance < 1e-3f) return;
        Transform.Position += toPlayer / distance * MathF.Min(MagnetSpeed * Deltatime, distance);
    }

    /// <summary>Collects the pickup for <paramref name="actor"/>, once.</summary>
    public void OnEnterVolume(Actor actor)
    {
        if (Collected) return;
        actor.SceneObject.GetComponentsInChildren(_absorbers);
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

    /// <inheritdoc/>
    public void OnExitVolume(Actor actor) { }
}
