using Engine;

namespace VorlaSDK.Pickables;

/// <summary>The collectible side of a pickup.</summary>
public interface IPickable
{
    /// <summary>The pickup's transform.</summary>
    Transform PickableTransform { get; }

    /// <summary>Whether it may be collected again after the first time.</summary>
    bool CanPickMultipleTime { get; }

    /// <summary>Whether it has been collected at least once.</summary>
    bool Collected { get; }

    /// <summary>How many times it has been collected.</summary>
    int CollectionTime { get; }
}
