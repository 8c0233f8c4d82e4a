using Engine;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Pickables;

/// <summary>
/// Keeps tagged counters for its collector, adds incoming stats to them and to the game-wide
/// <see cref="Score"/>, and reports each counter's addition through <see cref="OnStoreStats"/>.
/// </summary>
public class StatAbsorber : Behaviour, IAbsorbable
{
    /// <summary>The counters kept, one per tag of interest, with their starting values.</summary>
    public List<PickableStat?>? store = new();

    /// <summary>Everything every absorber added since the last reset; each absorber resets it before its first frame.</summary>
    public static int Score;

    private OnDoAnything<IPickable?, PickableStatTag?, int>? onStoreStats;

    static StatAbsorber() => SdkSession.Resetting += static () => Score = 0;

    /// <summary>Raised once per counter on every <see cref="OnAddStats"/>: the pickable, the counter's tag, the amount just added.</summary>
    public event OnDoAnything<IPickable?, PickableStatTag?, int>? OnStoreStats
    {
        add => onStoreStats += value;
        remove => onStoreStats -= value;
    }

    /// <inheritdoc/>
    public Transform AbsorberTransform => Transform;

    /// <inheritdoc/>
    protected override void OnCreate() => SdkSession.Enter(World);

    /// <summary>Resets <see cref="Score"/> before the absorber's first frame.</summary>
    protected override void OnStart() => Score = 0;

    /// <summary>Adds to each counter the amount of <paramref name="stats"/> with the counter's tag (and to
    /// <see cref="Score"/>), then raises <see cref="OnStoreStats"/> for it.</summary>
    public void OnAddStats(List<PickableStat?>? stats, IPickable? pickable)
    {
        List<PickableStat?>? counters = store;
        if (counters is null) return;
        for (int i = 0; i < counters.Count; i++)
        {
            PickableStat? counter = counters[i];
            if (counter is null) continue;
            int amount = GetValue(stats, counter.tag);
            Score += amount;
            counter.pickable_value += amount;
            onStoreStats?.Invoke(pickable, counter.tag, amount);
        }
    }

    /// <summary>The current total of the counter for <paramref name="tag"/>; the last one when several share the tag.</summary>
    public bool GetCurrentValueFromStore(PickableStatTag? tag, out int curValue)
    {
        curValue = 0;
        bool found = false;
        List<PickableStat?>? counters = store;
        if (counters is null) return false;
        for (int i = 0; i < counters.Count; i++)
        {
            PickableStat? counter = counters[i];
            if (counter is null || !ReferenceEquals(counter.tag, tag)) continue;
            curValue = counter.pickable_value;
            found = true;
        }
        return found;
    }

    /// <summary>The sum of the amounts in <paramref name="stats"/> tagged <paramref name="tag"/> (tags by identity).</summary>
    public int GetValue(List<PickableStat?>? stats, PickableStatTag? tag)
    {
        if (stats is null) return 0;
        int sum = 0;
        for (int i = 0; i < stats.Count; i++)
        {
            PickableStat? stat = stats[i];
            if (stat is not null && ReferenceEquals(stat.tag, tag)) sum += stat.pickable_value;
        }
        return sum;
    }
}
