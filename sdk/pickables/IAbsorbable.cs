using Engine;

namespace VorlaSDK.Pickables;

/// <summary>The collecting side: takes a pickable's stats.</summary>
public interface IAbsorbable
{
    /// <summary>The collector's transform; tasks act on the collector through it.</summary>
    Transform AbsorberTransform { get; }

    /// <summary>Takes <paramref name="stats"/> from <paramref name="pickable"/>.</summary>
    void OnAddStats(List<PickableStat?>? stats, IPickable? pickable);
}
