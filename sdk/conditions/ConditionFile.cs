using Engine;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// A designer-authored synchronous condition asset. Shared by every holder; holders treat an
/// absent asset as satisfied.
/// </summary>
public abstract class ConditionFile : DataAsset
{
    /// <summary>Runs whenever the asset comes into use (loaded, created or cloned).</summary>
    public virtual void OnStartAsset() { }

    /// <summary>Whether the condition holds; the base asset always holds.</summary>
    public virtual bool Validate() => true;

    /// <summary>A private copy of this asset.</summary>
    public virtual ConditionFile GetClone() => Clone<ConditionFile>();

    /// <inheritdoc/>
    protected override void OnCreate() => OnStartAsset();
}
